namespace Game.Traffic;

/// <summary>The traffic pool's shared setting that the quality choice changes: cars kept alive near the bus.</summary>
public interface ITrafficDensity
{
    int TrafficDensity { get; set; }
}
