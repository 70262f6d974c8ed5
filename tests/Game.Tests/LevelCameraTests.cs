using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Game.Content;
using Game.Level;
using Game.Level.Autopilot;

namespace Game.Tests;

/// <summary>The driving camera in the real level scene, beside the city's trees.</summary>
public class LevelCameraTests
{
    /// <summary>
    /// A place where a bus in a kerb lane, turned a little towards the pavement as in a bend, has
    /// its follow camera's spot right inside a tree's crown: the bus's position and heading, and the crown.
    /// </summary>
    internal static (Vector3 Position, float Yaw, BoundingSphere Crown) TreeSpot(RoadGraph roads, BoundingSphere[] crowns, float distance)
    {
        foreach (var lane in roads.Lanes)
            foreach (var crown in crowns)
            {
                var offset = MathF.Abs(lane.Offset(crown.Center));
                var along = lane.DistanceAlong(crown.Center);
                if (offset < 2.5f || offset > 5f) continue;
                var ahead = along + MathF.Sqrt(distance * distance - offset * offset);
                if (along < 5f || ahead > lane.Length - 5f) continue;
                var at = lane.PointAt(ahead);
                if (!roads.IsClearOfJunctions(at, 10f)) continue;
                var heading = at - crown.Center;
                heading.Y = 0f;
                return (at, MathF.Atan2(heading.X, heading.Z) * MathUtil.Rad2Deg, crown);
            }
        throw new InvalidOperationException("no tree beside a straight kerb lane");
    }

    /// <summary>Puts the level's bus at the tree spot, standing still, and lets the camera settle behind it.</summary>
    internal static BoundingSphere StandAtTree(Runtime rt, DrivingCamera cam)
    {
        var gm = GameManager.Instance!;
        var roads = rt.FindObjectOfType<AutopilotRoutes>(includeInactive: true)!.Roads!;
        var (at, yaw, crown) = TreeSpot(roads, cam.SoftObstacles, cam.Distance);
        var bus = gm.ActiveBus!;
        bus.Transform.SetPositionAndRotation(at, MathUtil.FromEulerDegrees(new Vector3(0f, yaw, 0f)));
        gm.ActiveVehicle!.Paused = true;
        cam.Snap();
        return crown;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void FollowCamera_BusTurnedTowardsATree_StaysOutOfItsCrown(int bus)
    {
        using var run = LevelSceneTests.Start(level: 0, bus: bus);
        var rt = run.Runtime;
        var cam = rt.FindObjectOfType<DrivingCamera>()!;
        Assert.NotEmpty(cam.SoftObstacles);
        var crown = StandAtTree(rt, cam);
        for (var i = 0; i < 30; i++) rt.Frame(1f / 60f);
        // Where the camera would stand with nothing in the way: inside the crown, which is the fault.
        var target = GameManager.Instance!.ActiveBus!.Transform;
        var behind = target.Position - Vector3.Normalize(new Vector3(target.Forward.X, 0f, target.Forward.Z)) * cam.Distance + new Vector3(0f, cam.Height, 0f);
        Assert.True(crown.Contains(behind), "the spot does not put the camera into the crown");
        Assert.False(crown.Contains(cam.CameraPosition), $"camera inside the crown at {cam.CameraPosition}");
        var pivot = target.Position + new Vector3(0f, cam.LookHeight, 0f);
        Assert.True(crown.Entry(cam.CameraPosition, Vector3.Normalize(pivot - cam.CameraPosition)) > Vector3.Distance(cam.CameraPosition, pivot), "the crown hides the bus");
    }
}
