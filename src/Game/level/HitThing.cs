using Engine.Core;

namespace Game.Level;

/// <summary>What the bus ran into, in a player's words, from the object's tag or name.</summary>
public static class HitThing
{
    // The city's and the traffic's own object names and tags.
    private const string Car = "a car", OtherBus = "another bus", LampPost = "a lamp post", TrafficLight = "a traffic light",
        Tree = "a tree", Bench = "a bench", Fountain = "the fountain", Shelter = "a bus shelter", StopSign = "a bus-stop sign",
        Building = "a building", CityEdge = "the edge of the city", Something = "something";

    public static string Describe(GameObject? hit)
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
