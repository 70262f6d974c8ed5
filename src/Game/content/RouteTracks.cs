/*
 * Turns the road graph into line data for the corner map. RouteTracks walks the stands in order
 * and asks the graph for the lanes between each pair of bays, while MiniMapBuilder creates the map
 * object and gives it the street grid. The two do not call each other.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game.Content;

/// <summary>The roads a level's route follows, as polylines for the map: one per stand, from the previous stand (or the start).</summary>
public static class RouteTracks
{
    public static Vector3[][] Build(LevelFile level, RoadGraph roads)
    {
        var tracks = new Vector3[level.Stands.Count][];
        var from = level.Start;
        for (var k = 0; k < level.Stands.Count; k++)
        {
            var to = level.Stands[k].Bay;
            tracks[k] = Track(from, to, roads);
            from = to;
        }
        return tracks;
    }

    public static Vector3[] Track(LevelMarker from, LevelMarker to, RoadGraph roads)
    {
        var lanes = roads.FindRoute(from, to);
        // Without a lane route the track is a straight line between the two markers.
        if (lanes is null) return [from.Position, to.Position];
        var pts = new List<Vector3> { from.Position };
        for (var i = 0; i + 1 < lanes.Count; i++)
        {
            // Lane ends and connector curves suffice, since each connector finishes at the next
            // lane's start. Two lanes joined by a turn give 1 + 1 + 7 + 1 = 10 points.
            pts.Add(lanes[i].End);
            foreach (var c in roads.Connectors)
                if (c.FromLane == lanes[i].Id && c.ToLane == lanes[i + 1].Id)
                {
                    pts.AddRange(c.Points);
                    break;
                }
        }
        pts.Add(to.Position);
        return pts.ToArray();
    }
}

/// <summary>Builds the corner map: the street grid and a target to centre on.</summary>
public static class MiniMapBuilder
{
    public static MiniMap Build(Scene scene, RoadGraph roads, Transform? target = null, GameObject? parent = null)
    {
        var go = parent is null ? scene.CreateObject("Mini Map") : scene.CreateObject("Mini Map", parent.Transform);
        var map = go.AddComponent<MiniMap>();
        map.Target = target;
        var streets = new List<Vector2>();
        foreach (var lane in roads.Lanes)
        {
            // Streets have a lane each way; keeping those heading +X or +Z draws each once.
            if (lane.Direction.X < 0.5f && lane.Direction.Z < 0.5f) continue;
            var a = roads.Intersections[lane.From].Position;
            var b = roads.Intersections[lane.To].Position;
            // Points go in pairs, one per street: a 3 × 3 grid has 12 streets, so 24 points.
            streets.Add(new Vector2(a.X, a.Z));
            streets.Add(new Vector2(b.X, b.Z));
        }
        map.Streets = streets.ToArray();
        return map;
    }
}
