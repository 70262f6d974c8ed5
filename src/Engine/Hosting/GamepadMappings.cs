using System.Buffers;
using Raylib_cs;
using Engine.Core;

namespace Engine.Hosting;

/// <summary>
/// Pads the window library's own list does not know work once the player puts their SDL mapping
/// (one a line, the format of the community's gamecontrollerdb.txt) beside the saves.
/// </summary>
public static class GamepadMappings
{
    public const string FileName = "gamecontrollerdb.txt";

    private static readonly SearchValues<char> HexDigits = SearchValues.Create("0123456789abcdefABCDEF");

    /// <summary>
    /// Reads the data folder's mapping file, when there is one, into the window library, and says
    /// in the log what it found; the window host calls it once its window is open.
    /// </summary>
    internal static void Load(Runtime runtime)
    {
        if (runtime.Options.DataDir is not { } dir) return;
        var path = Path.Combine(dir, FileName);
        if (!File.Exists(path)) return;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Warn($"gamepad mappings: {path} could not be read ({e.Message})");
            return;
        }
        // A mapping line starts with the pad's 32-digit id and its name; the library skips anything else.
        var lines = 0;
        foreach (var line in text.Split('\n'))
            if (line.Trim() is { Length: > 34 } l && l[32] == ',' && !l.AsSpan(0, 32).ContainsAnyExcept(HexDigits) && l.IndexOf(',', 33) > 33) lines++;
        if (lines == 0)
        {
            runtime.Log.Warn($"gamepad mappings: no mapping line in {path}");
            return;
        }
        Raylib.SetGamepadMappings(text);
        runtime.Log.Info($"gamepad mappings: {lines} read from {path}");
    }
}
