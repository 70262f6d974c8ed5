using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Content;

namespace Game.Tests;

public class ContentBusDrivingTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void BuiltBus_OnFlatGround_SettlesUpright_DrivesForward_WheelsTurn(int index)
    {
        BusParts? bus = null;
        using var world = GameRun.OneScene(s =>
        {
            var ground = s.CreateObject("ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(2000f, 1f, 2000f);
            bus = BusBuilder.Build(s, index);
        });
        var b = bus!;
        Assert.Equal(b.Model.Tuning.Wheelbase, b.Vehicle.Settings.Wheelbase);
        Assert.Same(b.Wheels[0].Transform, b.Vehicle.WheelModels[0]);
        world.Frames(120);
        var start = b.Root.Transform.Position;
        Assert.InRange(start.Y, -0.3f, 0.5f);
        var wheelRest = b.Wheels[2].Transform.LocalRotation;
        b.Vehicle.Throttle = 1f;
        world.Frames(300);
        var moved = b.Root.Transform.Position - start;
        Assert.True(moved.Z > 10f, $"moved {moved}");
        Assert.True(MathF.Abs(moved.X) < 1.5f, $"drifted {moved}");
        Assert.True(Vector3.Dot(b.Root.Transform.Up, Vector3.UnitY) > 0.98f, "not upright");
        Assert.NotEqual(wheelRest, b.Wheels[2].Transform.LocalRotation);
        Assert.InRange(b.Vehicle.Speed * 3.6f, 5f, b.Model.Tuning.TopSpeedKmh + 1f);
    }
}
