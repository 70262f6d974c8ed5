using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Content;
using Game.Level;

namespace Game.Tests;

/// <summary>A real bus, driven by its pedal into what lies ahead: only hard hits on solid things cost a star.</summary>
public class LevelStarRuleTests
{
    // Obstacle 12 m ahead of the bus's front: a wall (3 m high), a kerb (a 0.15 m pavement slab),
    // or a traffic car; approached at the given speed, then coasting into it.
    [Theory]
    [InlineData("wall", 6f, 2)]
    [InlineData("car", 6f, 2)]
    [InlineData("kerb", 6f, 3)]
    [InlineData("kerb", 2f, 3)]
    [InlineData("wall", 0.6f, 3)]
    public void Collision_DrivenIntoObstacle_LosesStarOnlyForHardHitOnSolid(string obstacle, float speed, int stars)
    {
        BusParts? bus = null;
        using var world = GameRun.OneScene(s =>
        {
            var ground = s.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
            bus = BusBuilder.Build(s, 0);
            var thing = s.CreateObject(obstacle);
            var box = thing.AddComponent<BoxCollider>();
            var front = bus.Model.Length * 0.5f + 12f;
            switch (obstacle)
            {
                case "wall":
                    thing.Transform.Position = new Vector3(0f, 1.5f, front + 0.5f);
                    box.Size = new Vector3(12f, 3f, 1f);
                    break;
                case "kerb":
                    thing.Transform.Position = new Vector3(0f, 0.075f, front + 10f);
                    box.Size = new Vector3(20f, 0.15f, 20f);
                    break;
                default:
                    thing.Tag = "Traffic";
                    thing.Transform.Position = new Vector3(0f, 0.75f, front + 2.3f);
                    box.Size = new Vector3(1.8f, 1.5f, 4.6f);
                    // As in the traffic: moved along its lane, not pushed by the bus.
                    var body = thing.AddComponent<Rigidbody>();
                    body.IsKinematic = true;
                    body.UseGravity = false;
                    break;
            }
        });
        bus!.Root.AddComponent<BusWayPoint>();
        world.Runtime.Prefs.SetInt("isVibration", 1);
        world.Frames(60);
        var v = bus.Vehicle;
        var start = bus.Root.Transform.Position.Z;
        // Up to speed, held there until the nose is a metre short of the obstacle (over the kerb:
        // on), then off the pedal; the bus must have got there.
        var reached = false;
        for (var i = 0; i < 60 * 20; i++)
        {
            var travelled = bus.Root.Transform.Position.Z - start;
            if (travelled > 11f) reached = true;
            v.Throttle = v.Speed < speed && (obstacle == "kerb" || !reached) ? 1f : 0f;
            world.Frames(1);
            if (reached && obstacle != "kerb" && i % 60 == 0 && MathF.Abs(v.Speed) < 0.05f || travelled > 35f) break;
        }
        world.Frames(120);
        Assert.True(reached, $"the bus stopped after {bus.Root.Transform.Position.Z - start} m");
        Assert.Equal(stars, GameManager.totalStar);
    }

    // One contact, side-on unless said, on a collider standing in the world: by what is hit and how hard
    // (speed change of a 10 t bus).
    [Theory]
    [InlineData("wall", 3f, 2f, true)]
    [InlineData("wall", 3f, 0.5f, false)] // a graze
    [InlineData("kerb", 0.15f, 8f, false)] // the kerb's face, even hard
    [InlineData("pavement", 0.4f, 8f, false)]
    [InlineData("bollard", 0.9f, 2f, true)]
    [InlineData("trigger", 3f, 8f, false)]
    [InlineData("ground", 0f, 8f, false)]
    public void CostsStar_ByWhatIsHitAndHowHard(string thing, float top, float speedChange, bool costs)
    {
        BoxCollider? box = null;
        using var world = GameRun.OneScene(s =>
        {
            var go = s.CreateObject(thing);
            var height = MathF.Max(top, 0.1f);
            go.Transform.Position = new Vector3(0f, top - height * 0.5f, 0f);
            box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(2f, height, 2f);
            box.IsTrigger = thing == "trigger";
        });
        world.Frames(2);
        var c = new Collision(box!, thing == "ground" ? Vector3.UnitY : -Vector3.UnitZ, speedChange * 10000f);
        Assert.Equal(costs, BusWayPoint.CostsStar(c, 10000f, 1f));
    }
}
