using System.Globalization;

namespace Engine.UI;

/// <summary>
/// Label strings for small whole numbers, made once and then shared, so that a label that
/// changes every few frames (a speedometer, a counter) does not allocate each time it changes.
/// </summary>
public static class NumberText
{
    public const int CachedBelow = 10000;

    private static readonly string[] Formats = ["D1", "D2", "D3"];

    // One table per minimum digit count (1 to 3); entries are filled on first use.
    private static readonly string?[][] Tables = [new string?[CachedBelow], new string?[CachedBelow], new string?[CachedBelow]];

    /// <summary><paramref name="value"/> in invariant digits, zero-padded to <paramref name="minDigits"/> (1 to 3).</summary>
    public static string Of(int value, int minDigits = 1)
    {
        var d = Math.Clamp(minDigits, 1, Formats.Length);
        if (value < 0 || value >= CachedBelow) return value.ToString(Formats[d - 1], CultureInfo.InvariantCulture);
        return Tables[d - 1][value] ??= value.ToString(Formats[d - 1], CultureInfo.InvariantCulture);
    }
}
