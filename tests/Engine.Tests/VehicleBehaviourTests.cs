/*
 * Drives a simulated bus with scripted inputs and checks how it reverses, resets, steers, pauses,
 * collides and repeats a run. Each test builds its own VehicleScene, and all but the repeat test
 * let it settle on the handbrake first. Drive takes steer, throttle, brake, handbrake and a step
 * budget, at 50 steps to the second. It returns quietly when the budget runs out before its
 * condition holds, so the assertions after it have to catch a state that was not reached.
 */
using System.Numerics;
using Engine.Core;
using Engine.Vehicles;

namespace Engine.Tests;

public class VehicleBehaviourTests
{
    [Fact]
    public void NegativeThrottle_FromRest_ReversesWithNegativeSpeedUnderTheReverseLimit()
    {
        using var v = new VehicleScene();
        v.Settle();
        var from = v.Position;
        v.Drive(0, -1, 0, 0, 10 * 50);
        Assert.InRange(v.Bus.Speed, -v.Bus.Settings.ReverseTopSpeed - 0.3f, -2f);
        Assert.Equal(-1, v.Bus.Gear);
        Assert.True(v.Position.Z < from.Z - 10f, $"{from} -> {v.Position}");
    }

    [Fact]
    public void NegativeThrottle_WhileRollingForwards_BrakesBeforeReversing()
    {
        using var v = new VehicleScene();
        v.Settle();
        v.Drive(0, 1, 0, 0, 1000, () => v.Bus.Speed > 8f);
        var steps = v.Drive(0, -1, 0, 0, 1000, () => v.Bus.Speed < 0.1f);
        // That is 0.4 to 3 s to lose 7.9 m/s, or between about 20 and 2.6 m/s². Had the speed not
        // dropped, Drive would return 1000 and fail here.
        Assert.InRange(steps, 20, 150); // a firm stop, not an engine reversal
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ResetVehicle_AfterTippingOver_UprightAtRestAndClearOfTheGround(bool atPlace)
    {
        using var v = new VehicleScene();
        v.Settle();
        var body = v.Bus.Body!;
        // The right-hand quaternion applies first: a roll of 1.8 rad, about 103 degrees, then a
        // turn of 0.7 rad about the vertical.
        body.Teleport(new Vector3(3, 2.5f, 7), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.8f));
        body.AngularVelocity = new Vector3(0, 2, 1);
        v.Drive(0, 0, 0, 0, 60); // lying on its side now
        Assert.True(v.Bus.Transform.Up.Y < 0.7f, $"not tipped: up {v.Bus.Transform.Up}");
        var place = new Vector3(-20, 0, 40);
        // The heading is also pitched by 0.3 rad. If kept, that would leave Up.Y at cos 0.3 =
        // 0.955, so the 0.999 check below requires the reset to drop it and use the yaw.
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        var before = v.Position;
        if (atPlace) v.Bus.ResetVehicle(place, heading);
        else v.Bus.ResetVehicle();
        v.World.Steps(1);

        Assert.True(v.Bus.Transform.Up.Y > 0.999f, $"up {v.Bus.Transform.Up}");
        // The bound leaves room for the step just run: 1/50 s of free fall at 9.81 m/s² gives
        // about 0.2 m/s.
        Assert.True(body.Velocity.Length() < 0.3f, $"velocity {body.Velocity}");
        Assert.InRange(v.Position.Y, 0.1f, 0.4f);
        var expected = atPlace ? place : before;
        Assert.InRange(Vector2.Distance(new Vector2(v.Position.X, v.Position.Z), new Vector2(expected.X, expected.Z)), 0f, 0.1f);
        if (atPlace) Assert.True(v.Bus.Transform.Forward.X > 0.99f, $"forward {v.Bus.Transform.Forward}");
        v.Drive(0, 0, 0, 1, 100);
        Assert.True(v.Bus.Transform.Up.Y > 0.999f);
        Assert.Equal(4, v.Bus.GroundedWheels);
    }

    [Theory]
    [InlineData(0f, 30f, 35f)]
    [InlineData(40f, 12f, 17f)]
    [InlineData(75f, 3f, 8f)]
    public void FullLock_AtSpeed_NarrowsTheSteeringAngle(float kmh, float minDegrees, float maxDegrees)
    {
        using var v = new VehicleScene();
        v.Settle();
        if (kmh > 0f) v.Drive(0, 1, 0, 0, 90 * 50, () => v.Bus.Speed >= kmh / 3.6f - 0.3f);
        v.Drive(1, 0, 0, kmh > 0f ? 0f : 1f, 40);
        Assert.InRange(v.Bus.SteerAngle, minDegrees, maxDegrees);
        // Twice the steps, since the wheels swing from one lock to the other. The upper bound gets
        // 2 degrees more because a coasting bus slows meanwhile, and the angle widens as speed
        // falls.
        v.Drive(-1, 0, 0, kmh > 0f ? 0f : 1f, 80);
        Assert.InRange(-v.Bus.SteerAngle, minDegrees, maxDegrees + 2f);
    }

    [Fact]
    public void Paused_WhileSet_FreezesWhereItStandsThenDrivesOnFromRest()
    {
        using var v = new VehicleScene();
        v.Settle();
        v.Drive(0, 1, 0, 0, 1000, () => v.Bus.Speed > 8f);
        v.Bus.Paused = true;
        // One step lets the pause take hold before the pose is recorded; the comparison after 200
        // more steps has no tolerance.
        v.Drive(0, 1, 0, 0, 1);
        var held = v.Position;
        var heldRotation = v.Bus.Transform.Rotation;
        v.Drive(1, 1, 0, 0, 200);
        Assert.Equal(held, v.Position);
        Assert.Equal(heldRotation, v.Bus.Transform.Rotation);
        Assert.Equal(0f, v.Bus.Speed);
        v.Bus.Paused = false;
        v.Drive(0, 0, 0, 0, 1);
        Assert.InRange(v.Bus.Speed, -0.2f, 0.3f);
        v.Drive(0, 1, 0, 0, 250);
        Assert.True(v.Bus.Speed > 3f);
    }

    [Fact]
    public void Wall_HitAtTopSpeed_StopsTheBusInFrontWithOneCollision()
    {
        EventLog log = null!;
        using var v = new VehicleScene(extra: s => PhysicsScene.StaticBox(s, "wall", new Vector3(0, 2, 500), new Vector3(30, 4, 0.4f)));
        log = v.Bus.GameObject.AddComponent<EventLog>();
        v.Settle();
        v.Drive(0, 1, 0, 0, 60 * 50, () => v.Position.Z > 470f);
        Assert.True(v.Bus.Speed > 19f, $"speed {v.Bus.Speed}");
        v.Drive(0, 1, 0, 0, 150);
        // The 0.35 repeats the forward shift that VehicleScene.Build gives the hull, so the two
        // must change together.
        var front = v.Bus.Transform.TransformPoint(new Vector3(0, 1, v.Bus.Settings.Length / 2f + 0.35f));
        Assert.True(front.Z < 500.3f, $"passed the wall: front at {front.Z}");
        Assert.InRange(v.Bus.Speed, -3f, 1f);
        // Still on the throttle it may bounce and touch again; the first touch carries the blow.
        Assert.InRange(log.Count("hit wall"), 1, 4);
        // Impulse divided by mass is the change in speed: the first touch must take more than 10
        // m/s from a bus that was doing over 19.
        Assert.True(log.FirstImpulse / v.Bus.Settings.Mass > 10f, $"impulse {log.FirstImpulse}");
    }

    [Fact]
    public void OtherVehicle_HitFromBehind_IsPushedAheadAndTheBusSlows()
    {
        VehicleController other = null!;
        using var v = new VehicleScene(extra: s => other = VehicleScene.Build(s, "car", new VehicleSettings { Mass = 1500f, Length = 4.5f, Width = 1.8f, Height = 1.5f, Wheelbase = 2.7f, FrontAxleZ = 1.4f, Track = 1.5f, WheelRadius = 0.32f }, new Vector3(0, 0, 60)));
        v.Settle();
        v.Drive(0, 1, 0, 0, 40 * 50, () => v.Position.Z > 45f);
        var speedBefore = v.Bus.Speed;
        v.Drive(0, 0, 0, 0, 75);
        Assert.True(other.Speed > 3f, $"car speed {other.Speed}");
        Assert.True(v.Bus.Speed < speedBefore - 0.5f, $"bus {speedBefore} -> {v.Bus.Speed}");
        Assert.True(other.Transform.Up.Y > 0.9f);
        Assert.True(v.Bus.Transform.Up.Y > 0.99f);
    }

    [Fact]
    public void TwoIndependentRuns_SameInputs_SameResultToTheBit()
    {
        static (Vector3, Quaternion, Vector3) Run()
        {
            using var v = new VehicleScene(extra: s =>
            {
                // Integer division stacks three rows of four. For crate5, i % 4 and i / 4 are both
                // 1, which gives x = -1.5 and y = 1.9.
                for (var i = 0; i < 12; i++)
                    PhysicsScene.Body(s, "crate" + i, new Vector3(-4 + (i % 4) * 2.5f, 0.6f + i / 4 * 1.3f, 30), Vector3.One, mass: 80f);
            });
            for (var i = 0; i < 900; i++)
            {
                var t = i / 50f;
                // One step per call lets the steering follow a sine. Throttle holds for 600 steps,
                // then the brake for 300.
                v.Drive(MathF.Sin(t * 0.7f) * 0.6f, i < 600 ? 1f : 0f, i >= 600 ? 0.6f : 0f, 0, 1);
            }
            var crate = v.World.Runtime.Find("crate5")!.Transform.Position;
            return (v.Position, v.Bus.Transform.Rotation, crate);
        }
        var a = Run();
        var b = Run();
        // Both scenes use the default seed, and the floats are compared without tolerance, so a
        // difference in the last digit fails.
        Assert.Equal(a, b);
    }
}
