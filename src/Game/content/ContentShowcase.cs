using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game.Content;

/// <summary>
/// A ready-made view of the content: the city, one level's stands with waiting passengers and a
/// bus on the approach to the first stand, seen from behind like the driving camera. Used by
/// screenshot tests and the render benchmark.
/// </summary>
public static class ContentShowcase
{
    public sealed record Parts(CityParts City, IReadOnlyList<StandParts> Stands, BusParts Bus, Camera Camera, IReadOnlyList<PassengerParts> Passengers);

    public static Parts Build(Scene scene, int levelIndex = 0, int busIndex = 1, float approach = 34f)
    {
        var levels = LevelFiles.LoadShipped();
        var level = levels[Math.Clamp(levelIndex, 0, levels.Count - 1)];
        var clear = new List<LevelMarker>();
        foreach (var l in levels)
            foreach (var s in l.Stands) clear.Add(s.Bay);
        var city = CityBuilder.Build(scene, keepClear: clear);
        var stands = new List<StandParts>();
        var tracks = RouteTracks.Build(level, city.Roads);
        for (var i = 0; i < level.Stands.Count; i++)
        {
            var stand = StandBuilder.Build(scene, level.Stands[i], track: tracks[i]);
            // Only the active (first) stand shows its bay arrows and map track.
            if (i > 0) stand.Root.SetActive(false);
            stands.Add(stand);
        }
        var first = level.Stands[0].Bay;
        var bus = BusBuilder.Build(scene, busIndex);
        bus.Root.Transform.Position = first.Position - first.Forward * approach;
        bus.Root.Transform.Rotation = first.Rotation;
        var passengers = new List<PassengerParts>();
        var spawns = stands[0].SpawnMarkers;
        for (var i = 0; i < spawns.Length; i++)
        {
            var p = PassengerBuilder.Build(scene, i * 3 + levelIndex);
            p.Root.Transform.Position = spawns[i].Position;
            p.Root.Transform.Rotation = spawns[i].Rotation;
            passengers.Add(p);
        }
        MiniMapBuilder.Build(scene, city.Roads, bus.Root.Transform);
        var camObj = scene.CreateObject("Main Camera");
        camObj.Tag = "MainCamera";
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClip = 220f;
        var b = bus.Root.Transform;
        camObj.Transform.Position = b.Position - b.Forward * (bus.Model.Length * 0.5f + 9f) + new Vector3(0f, 5.2f, 0f);
        camObj.Transform.LookAt(b.Position + b.Forward * 14f + new Vector3(0f, 1.2f, 0f));
        return new Parts(city, stands, bus, cam, passengers);
    }
}
