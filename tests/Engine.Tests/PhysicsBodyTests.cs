/*
 * Runs small rigid body scenes for a set number of physics steps and compares the resulting poses,
 * velocities and contacts with values worked out by hand. PhysicsScene builds the bodies inside
 * the OneScene callback, which fills the locals that the test reads afterwards. Steps advances the
 * simulation by whole steps, while Frames goes through frame time and is used where time scale or
 * step pacing is the subject. A step is 0.02 s, so 50 steps make one second, and the distances and
 * speeds below rest on that.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests;

public class PhysicsBodyTests
{
    [Fact]
    public void Collision_BoxDropsOnGround_EnterOnceWithImpulseAndUpwardNormal()
    {
        EventLog log = null!;
        Rigidbody box = null!;
        using var w = HeadlessRun.OneScene(s =>
        {
            PhysicsScene.Ground(s);
            box = PhysicsScene.Body(s, "crate", new Vector3(0, 3, 0), new Vector3(1, 1, 1), mass: 50f);
            log = box.GameObject.AddComponent<EventLog>();
        });
        // 200 steps are 4 s, enough for the fall of 2.5 m and for the crate to come to rest, so
        // any bouncing contact would have shown in the count.
        w.Steps(200);
        Assert.Equal(1, log.Count("hit ground"));
        Assert.True(log.LastImpulse > 50f * 1f, $"impulse {log.LastImpulse}");
        Assert.True(log.LastNormal.Y > 0.9f, $"normal {log.LastNormal}");
        Assert.InRange(log.LastPoint.Y, -0.1f, 0.1f);
        // The centre of a crate 1 m high rests half a metre above the ground.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(box.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void ChildCollider_UnderBody_MovesWithParentAndRestsOnItsOwnShape()
    {
        Rigidbody body = null!;
        using var w = HeadlessRun.OneScene(s =>
        {
            PhysicsScene.Ground(s);
            var root = s.CreateObject("root");
            root.Transform.Position = new Vector3(0, 4, 0);
            body = root.AddComponent<Rigidbody>();
            body.Mass = 10f;
            var child = s.CreateObject("foot", root.Transform);
            child.Transform.LocalPosition = new Vector3(0, -1.5f, 0);
            child.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2);
        });
        w.Steps(250);
        // The child has a collider but no Rigidbody, so it must join the root's body and not add a
        // second one.
        Assert.Equal(1, w.Runtime.Physics.BodyCount);
        // The child's bottom rests on the ground: root = 1.5 + 0.5 above it.
        Assert.InRange(body.Transform.Position.Y, 1.9f, 2.1f);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void FreezeRotation_PushedOffCentre_TurnsOnlyWhenFree(bool freeze, bool turns)
    {
        Rigidbody rb = null!;
        using var w = HeadlessRun.OneScene(s =>
        {
            rb = PhysicsScene.Body(s, "post", new Vector3(0, 5, 0), new Vector3(0.5f, 2, 0.5f), mass: 10f, gravity: false);
            rb.FreezeRotation = freeze;
        });
        w.Steps(2);
        // 20 on a mass of 10 gives 2 m/s. It acts at the top end of the post, 1 m above its
        // centre, so it also turns a body that is free to rotate.
        rb.AddImpulse(new Vector3(20, 0, 0), rb.Transform.Position + new Vector3(0, 1, 0));
        w.Steps(20);
        Assert.True(rb.Velocity.X > 1.5f);
        // The dot with the identity is the cosine of half the turn, so below 0.999 means turned by
        // more than about 5 degrees.
        Assert.Equal(turns, Quaternion.Dot(rb.Transform.Rotation, Quaternion.Identity) < 0.999f);
    }

    [Fact]
    public void Collider_ReparentedUnderBody_JoinsItAndLeavesTheStaticWorld()
    {
        Rigidbody body = null!;
        BoxCollider loose = null!;
        using var w = HeadlessRun.OneScene(s =>
        {
            body = PhysicsScene.Body(s, "cart", new Vector3(0, 0, 0), Vector3.One, gravity: false);
            loose = PhysicsScene.StaticBox(s, "crate", new Vector3(0, 3, 0), Vector3.One);
        });
        w.Steps(2);
        Assert.Null(loose.AttachedRigidbody);
        loose.Transform.SetParent(body.Transform);
        body.Velocity = new Vector3(2, 0, 0);
        w.Steps(25);
        Assert.Same(body, loose.AttachedRigidbody);
        Assert.Equal(1, w.Runtime.Physics.BodyCount);
        // 2 m/s for 25 steps of 0.02 s carries the cart, and the crate with it, 1 m.
        Assert.InRange(loose.Transform.Position.X, 0.9f, 1.1f);
        // The ray comes down at x = 1. A shape left behind in the static world would span -0.5 to
        // 0.5 and be missed, and the crate lies above the cart, so it must be hit first.
        Assert.True(w.Runtime.Physics.Raycast(new Vector3(1, 10, 0), -Vector3.UnitY, 20f, out var hit));
        Assert.Same(loose, hit.Collider);
    }

    [Fact]
    public void Kinematic_MovedFromCode_PushesDynamicBody()
    {
        Rigidbody pusher = null!, crate = null!;
        using var w = HeadlessRun.OneScene(s =>
        {
            PhysicsScene.Ground(s);
            pusher = PhysicsScene.Body(s, "pusher", new Vector3(-3, 1, 0), new Vector3(1, 2, 2));
            pusher.IsKinematic = true;
            crate = PhysicsScene.Body(s, "crate", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), mass: 5f);
        });
        w.Steps(20);
        // 150 moves of 0.04 m take the pusher from -3 to 3, at 2 m/s. Its front face ends at 3.5,
        // so a crate still in front of it has its centre near 4.
        for (var i = 0; i < 150; i++)
        {
            pusher.Transform.Position += new Vector3(0.04f, 0, 0);
            w.Steps(1);
        }
        Assert.InRange(pusher.Transform.Position.X, 2.9f, 3.1f);
        Assert.True(crate.Transform.Position.X > 3.2f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void Frozen_WhileSet_HoldsBodyAndReleasesFromRest()
    {
        Rigidbody rb = null!;
        using var w = HeadlessRun.OneScene(s => rb = PhysicsScene.Body(s, "b", new Vector3(0, 10, 0), Vector3.One));
        w.Steps(10);
        rb.Frozen = true;
        w.Steps(1);
        var held = rb.Transform.Position;
        // A velocity set while frozen must neither move the body nor come back on release.
        rb.Velocity = new Vector3(5, 0, 0);
        w.Steps(50);
        Assert.Equal(held, rb.Transform.Position);
        rb.Frozen = false;
        w.Steps(1);
        // One step of gravity adds only about 0.2 m/s. The ten steps of falling before the freeze
        // had built up about 2 m/s, so the limit of 0.5 shows that this speed was dropped too.
        Assert.True(rb.Velocity.Y > -0.5f && rb.Velocity.X == 0f, $"released with {rb.Velocity}");
        w.Steps(20);
        Assert.True(rb.Transform.Position.Y < held.Y - 0.5f, $"{held} -> {rb.Transform.Position}");
    }

    [Fact]
    public void TimeScaleZero_Frames_NoStepAndNoMotion()
    {
        Rigidbody rb = null!;
        using var w = HeadlessRun.OneScene(s => rb = PhysicsScene.Body(s, "b", new Vector3(0, 10, 0), Vector3.One));
        w.Frames(6);
        // Frames are run first so that the count and pose being held are those of a simulation
        // already under way.
        var steps = w.Runtime.Physics.StepCount;
        var pos = rb.Transform.Position;
        w.Runtime.Time.TimeScale = 0f;
        w.Frames(120);
        Assert.Equal(steps, w.Runtime.Physics.StepCount);
        Assert.Equal(pos, rb.Transform.Position);
        w.Runtime.Time.TimeScale = 1f;
        w.Frames(3);
        Assert.True(w.Runtime.Physics.StepCount > steps);
    }

    /// <summary>
    /// The cases last 1 s, 1 s and 0.5 s: frames a little shorter than a step, frames holding five
    /// steps, and four frames to a step.
    /// </summary>
    [Theory]
    [InlineData(60, 1f / 60f, 50)]
    [InlineData(10, 0.1f, 50)]
    [InlineData(100, 0.005f, 25)]
    public void FixedStep_FramesOfAnyLength_RunFiftyStepsPerSecond(int frames, float dt, int expectedSteps)
    {
        using var w = HeadlessRun.OneScene(s => PhysicsScene.Body(s, "b", Vector3.Zero, Vector3.One));
        w.Frames(frames, dt);
        // One step fewer is accepted, since rounding in the summed frame times can leave the last
        // step just short of due.
        Assert.InRange(w.Runtime.Physics.StepCount, expectedSteps - 1, expectedSteps);
    }
}
