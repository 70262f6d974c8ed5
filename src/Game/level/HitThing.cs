using Engine.Core;
using Game.Core;

namespace Game.Level;

/// <summary>What the bus ran into, in a player's words, from the object's tag or name.</summary>
public static class HitThing
{
    // The keys of the words, by the city's and the traffic's own object names and tags.
    private const string Car = "hit.car", OtherBus = "hit.bus", LampPost = "hit.lamp_post", TrafficLight = "hit.traffic_light",
        Tree = "hit.tree", Bench = "hit.bench", Fountain = "hit.fountain", Shelter = "hit.shelter", StopSign = "hit.stop_sign",
        Building = "hit.building", CityEdge = "hit.city_edge", Something = "hit.something";

    public static string Describe(GameObject? hit) => Texts.Get(KeyOf(hit));

    private static string KeyOf(GameObject? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var o = t.GameObject;
            if (o.Tag == "Traffic") return Car;
            if (o.Tag == "Player") return OtherBus;
            var name = o.Name;
            if (name == "Street Light") return LampPost;
            if (name.StartsWith("Signal ", StringComparison.Ordinal)) return TrafficLight;
            if (name == "Tree") return Tree;
            if (name == "Bench") return Bench;
            if (name == "Fountain") return Fountain;
            if (name == "Shelter") return Shelter;
            if (name == "Sign") return StopSign;
            if (name.EndsWith(" building", StringComparison.Ordinal)) return Building;
            if (name == "City Boundary") return CityEdge;
        }
        return Something;
    }
}
