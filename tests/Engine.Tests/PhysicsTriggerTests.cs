/*
 * Checks which trigger callbacks arrive, in what order and on which side, as a body crosses a
 * trigger volume or one of the pair leaves the world partway. DriveThrough builds the scene
 * several tests share and returns its world with an event log on each side; a test then steps the
 * world and reads the logs. Distance, speed and step counts belong together: at 0.1 m a step the
 * mover is inside from about step 35 to step 85. The last test hands its events to PhysicsEvents
 * directly instead of stepping into them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests;

public class PhysicsTriggerTests
{
    /// <summary>A 4 m trigger volume at the origin and a body sliding through it along X at 5 m/s.</summary>
    private static (HeadlessRun W, EventLog Volume, EventLog Mover, Rigidbody Body) DriveThrough(string moverTag = "Player")
    {
        // These are filled by the scene callback, which has run by the time OneScene returns, so
        // the tuple below holds real objects.
        EventLog volume = null!, mover = null!;
        Rigidbody body = null!;
        var w = HeadlessRun.OneScene(s =>
        {
            volume = PhysicsScene.StaticBox(s, "volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true).GameObject.AddComponent<EventLog>();
            body = PhysicsScene.Body(s, "bus", new Vector3(-6, 0, 0), Vector3.One, gravity: false, tag: moverTag);
            // Without damping the speed stays at 5 m/s, which the step counts in the tests rely
            // on.
            body.LinearDamping = 0f;
            body.Velocity = new Vector3(5, 0, 0);
            mover = body.GameObject.AddComponent<EventLog>();
        });
        return (w, volume, mover, body);
    }

    [Fact]
    public void Trigger_BodyDrivesThrough_EnterThenStayEveryStepThenExitOnBothSides()
    {
        var (w, volume, mover, _) = DriveThrough();
        // The world arrives inside a tuple, which a using declaration cannot deconstruct, so a
        // second variable takes on its disposal.
        using var _w = w;
        // 150 steps carry the body 15 m, from x = -6 to x = 9, well past the point where it leaves
        // at x = 2.5.
        w.Steps(150);
        // Inside while |x| < 2.5 (half volume + half body): 5 m at 0.1 m per step.
        Assert.Equal("enter bus", volume.Lines[0]);
        Assert.Equal("exit bus", volume.Lines[^1]);
        Assert.Equal(1, volume.Count("enter"));
        Assert.Equal(1, volume.Count("exit"));
        // 5 m at 0.1 m gives about 50 steps inside; the range leaves room for the enter step and
        // for rounding at both faces.
        Assert.InRange(volume.Count("stay"), 47, 51);
        Assert.Equal(volume.Lines.Count, mover.Lines.Count);
        Assert.Equal("enter volume", mover.Lines[0]);
        Assert.Equal("exit volume", mover.Lines[^1]);
    }

    /// <summary>
    /// Each string selects a case in the switch of the test below; a name added here without a case
    /// there would remove nothing, and the test would fail for want of an exit.
    /// </summary>
    public static TheoryData<string> Removals => new() { "deactivate", "destroy", "remove collider", "disable collider", "disable body" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Trigger_MoverLeavesWorldInside_VolumeGetsExitOnce(string how)
    {
        var (w, volume, _, body) = DriveThrough();
        using var _w = w;
        w.Steps(60); // well inside
        Assert.Equal(1, volume.Count("enter"));
        var go = body.GameObject;
        switch (how)
        {
            case "deactivate": go.SetActive(false); break;
            case "destroy": GameObject.Destroy(go); break;
            case "remove collider": go.RemoveComponent(go.GetComponent<BoxCollider>()!); break;
            case "disable collider": go.GetComponent<BoxCollider>()!.Enabled = false; break;
            // The box collider stays enabled in this case, so the object is also moved to x = 40,
            // far outside the volume's half size of 2 m.
            case "disable body": body.Enabled = false; body.Transform.Position = new Vector3(40, 0, 0); break;
        }
        // Lines up to here belong to the drive in; skipping them leaves just what the removal
        // caused.
        var before = volume.Lines.Count;
        w.Steps(30);
        var after = volume.Lines.Skip(before).ToList();
        Assert.Equal(1, after.Count(l => l == "exit bus"));
        // A destroy waits for the end of its frame, so one more stay may come before the exit.
        Assert.InRange(after.IndexOf("exit bus"), 0, 1);
        // The exit must also be the last line, so a stay or a second enter in the remaining steps
        // fails the test.
        Assert.Equal("exit bus", after[^1]);
    }

    [Fact]
    public void Trigger_VolumeDeactivatedWithMoverInside_MoverGetsExit()
    {
        var (w, volume, mover, _) = DriveThrough();
        using var _w = w;
        w.Steps(60);
        // After 60 steps the mover is at about x = 0. Here the volume goes and the mover stays, so
        // the mover's log is the one to check.
        volume.GameObject.SetActive(false);
        w.Steps(5);
        Assert.Equal("exit volume", mover.Lines[^1]);
        Assert.Equal(1, mover.Count("exit"));
    }

    /// <summary>
    /// The rows differ by case, by a trailing space and by the whole word, so a comparison that
    /// trims or ignores case would fail.
    /// </summary>
    [Theory]
    [InlineData("front", "front", true)]
    [InlineData("front", "Front", false)]
    [InlineData("front", "front ", false)]
    [InlineData("back", "front", false)]
    public void Trigger_ChildColliderOfTaggedBody_ReportsItsOwnTagExactly(string childTag, string wanted, bool matches)
    {
        var seen = new List<string>();
        using var w = HeadlessRun.OneScene(s =>
        {
            var volume = PhysicsScene.StaticBox(s, "bay end", Vector3.Zero, new Vector3(3, 3, 3), trigger: true).GameObject.AddComponent<EventLog>();
            // Records the tag of the collider that entered, which sits on the marker and differs
            // from the body's own "Player".
            volume.OnEnter = c => seen.Add(c.Tag);
            var bus = PhysicsScene.Body(s, "bus", new Vector3(-10, 0, 0), new Vector3(1, 1, 1), gravity: false, tag: "Player");
            var marker = s.CreateObject("marker", bus.Transform);
            marker.Tag = childTag;
            // The marker starts 2 m ahead of the bus at x = -8 and touches the volume at x = -1.6,
            // half of 3 m plus half of 0.2 m. At 4 m/s that is about 80 steps if nothing slows it,
            // so it arrives before the bus's own box.
            marker.Transform.LocalPosition = new Vector3(2, 0, 0);
            marker.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
            bus.Velocity = new Vector3(4, 0, 0);
        });
        var log = w.LogLines;
        w.Steps(100);
        Assert.True(seen.Count > 0, string.Join("\n", log));
        Assert.Contains(childTag, seen);
        Assert.Equal(matches, seen.Any(t => t == wanted));
    }

    [Fact]
    public void Trigger_TwoStaticColliders_NeverMeet()
    {
        EventLog volume = null!;
        using var w = HeadlessRun.OneScene(s =>
        {
            // The ground's top at y = 0 cuts through the volume, which spans y = -2 to 2, so the
            // empty log comes from neither object having a Rigidbody and not from distance.
            PhysicsScene.Ground(s);
            volume = PhysicsScene.StaticBox(s, "volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true).GameObject.AddComponent<EventLog>();
        });
        w.Steps(20);
        Assert.Empty(volume.Lines);
    }

    [Fact]
    public void Trigger_BodyAddedAndObjectsChangedInsideEvents_ApplyAtNextStepSafely()
    {
        GameObject passenger = null!;
        GameObject spawned = null!;
        var (w, volume, mover, body) = DriveThrough();
        using var _w = w;
        var steps = 0;
        // This handler runs while a step is delivering events, so creating, toggling and adding
        // components here tests changes made in the middle of a step.
        volume.OnEnter = other =>
        {
            // Like alighting: a fresh body with gravity off, added from inside the event.
            spawned = w.Scene.CreateObject("late");
            spawned.SetActive(false);
            spawned.SetActive(true);
            spawned.Transform.Position = new Vector3(0, 20, 0);
            var rb = spawned.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Velocity = new Vector3(0, -1, 0);
            spawned.AddComponent<SphereCollider>();
            Assert.Equal(1, w.Runtime.Physics.BodyCount); // not yet: it joins at the next step
        };
        mover.OnStay = other =>
        {
            // Counts stay callbacks, not world steps, and acts on the tenth alone, when the mover
            // is still well inside the volume.
            if (++steps != 10) return;
            passenger = mover.GameObject;
            // The mover changes parent and switches itself off inside its own callback, so the
            // step must cope with losing the body whose event it is delivering.
            passenger.Transform.SetParent(w.Scene.CreateObject("holder").Transform);
            passenger.SetActive(false);
        };
        var log = w.LogLines;
        w.Steps(120);
        Assert.True(passenger is not null, string.Join("\n", log));
        Assert.False(passenger.ActiveInHierarchy);
        Assert.Equal(1, w.Runtime.Physics.BodyCount); // the mover left, the late body joined
        // The late body appears near step 35 and sinks at 1 m/s for roughly 85 steps of 0.02 s,
        // about 1.7 m; asking for 0.5 m proves it moved with a wide margin.
        Assert.True(spawned.Transform.Position.Y < 20f - 0.5f, $"spawned body did not move: {spawned.Transform.Position}");
        Assert.Equal(1, volume.Count("exit bus"));
        Assert.False(body.IsSimulated);
    }

    // The seam for tests and tools: as a step would deliver, only to a live component.
    [Theory]
    [InlineData("live", true)]
    [InlineData("object off", false)]
    [InlineData("parent off", false)]
    [InlineData("component off", false)]
    [InlineData("destroyed", false)]
    public void PhysicsEvents_HandDelivered_OnlyALiveComponentHearsThem(string state, bool hears)
    {
        EventLog log = null!;
        BoxCollider wall = null!;
        using var w = HeadlessRun.OneScene(s =>
        {
            var parent = s.CreateObject("parent");
            log = s.CreateObject("volume", parent.Transform).AddComponent<EventLog>();
            // Neither object has a Rigidbody and they stand 50 m apart, so the log can hold just
            // the events delivered by hand below.
            wall = PhysicsScene.StaticBox(s, "wall", new Vector3(50, 0, 0), Vector3.One);
        });
        switch (state)
        {
            case "object off": log.GameObject.SetActive(false); break;
            case "parent off": log.Transform.Parent!.GameObject.SetActive(false); break;
            case "component off": log.Enabled = false; break;
            case "destroyed":
                GameObject.Destroy(log.GameObject);
                // Destroy takes effect at the end of a frame, so one frame must run before the
                // component counts as destroyed. The C# object and its Lines can still be read
                // afterwards.
                w.Frames(1);
                break;
        }
        PhysicsEvents.TriggerEnter(log, wall);
        PhysicsEvents.TriggerStay(log, wall);
        PhysicsEvents.TriggerExit(log, wall);
        PhysicsEvents.CollisionEnter(log, new Collision(wall, Vector3.UnitX, 250f, new Vector3(49.5f, 0, 0)));
        Assert.Equal(hears ? ["enter wall", "stay wall", "exit wall", "hit wall"] : [], log.Lines);
        // A component that heard nothing has no impulse, normal or point to compare.
        if (!hears) return;
        Assert.Equal(250f, log.LastImpulse);
        Assert.Equal(Vector3.UnitX, log.LastNormal);
        Assert.Equal(new Vector3(49.5f, 0, 0), log.LastPoint);
    }
}
