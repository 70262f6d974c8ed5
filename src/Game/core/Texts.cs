using Engine.Core;

namespace Game.Core;

/// <summary>
/// The words the player reads, from the run's string table (assets/strings/en.txt, or a
/// translation over it). Look a text up when its label is built or its value changes, never
/// every frame: a lookup is cheap, but <see cref="Format"/> makes a new string.
/// </summary>
public static class Texts
{
    private static readonly Lazy<StringTable> shipped = new(() => StringTable.Load(AssetLocator.Default, StringTable.English, null));

    /// <summary>The shipped English table, read once per process: what a run uses unless told otherwise.</summary>
    public static StringTable Shipped => shipped.Value;

    /// <summary>The run's table; <see cref="RunState"/> sets it for every run.</summary>
    public static StringTable Current { get; private set; } = Shipped;

    public static void Use(StringTable table) => Current = table;

    public static string Get(string key) => Current.Get(key);

    public static string Format(string key, params object?[] args) => Current.Format(key, args);
}
