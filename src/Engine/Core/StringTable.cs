using System.Globalization;
using System.Text;

namespace Engine.Core;

/// <summary>
/// The texts a player reads, by key, from one file per language under "strings" ("en.txt",
/// "de.txt" …): lines of <c>key = text</c>, with '#' comment lines and blank lines between them.
/// In a text, <c>\n</c> breaks the line and <c>{0}</c>, <c>{1}</c> … are filled in by
/// <see cref="Format"/>. A key a language lacks (or leaves empty) comes from the English file; a
/// key in neither shows as the key itself and is logged once, so a missing text never stops a game.
/// </summary>
public sealed class StringTable
{
    public const string Folder = "strings";
    public const string English = "en";

    private readonly Dictionary<string, string> texts;
    private readonly StringTable? fallback;
    private readonly HashSet<string> missing = new(StringComparer.Ordinal);
    private readonly HashSet<string> misfits = new(StringComparer.Ordinal);

    private StringTable(string language, Dictionary<string, string> texts, StringTable? fallback, Log? log)
    {
        Language = language;
        this.texts = texts;
        this.fallback = fallback;
        Log = log;
    }

    /// <summary>The language of this table's own file ("en", "de" …).</summary>
    public string Language { get; }

    /// <summary>Where a missing key or a broken text is reported (once each).</summary>
    public Log? Log { get; set; }

    /// <summary>When set, every text the table hands out is added to it: a record of what came from the table.</summary>
    public HashSet<string>? HandedOut { get; set; }

    /// <summary>The keys asked for that neither this language nor English has.</summary>
    public IReadOnlyCollection<string> Missing => missing;

    /// <summary>The keys of this language's own file.</summary>
    public IReadOnlyCollection<string> Keys => texts.Keys;

    /// <summary>A table with no texts: every key shows as itself.</summary>
    public static StringTable Empty(Log? log = null) => new(English, new Dictionary<string, string>(StringComparer.Ordinal), null, log);

    /// <summary>
    /// The table of <paramref name="language"/> over the English one, both read from
    /// <paramref name="assets"/>. A language without a file of its own (or a code that is not a
    /// language code) gets English; without an English file every key shows as itself.
    /// </summary>
    public static StringTable Load(AssetLocator assets, string? language, Log? log)
    {
        var english = FromFile(assets, English, null, log) ?? Empty(log);
        if (english.texts.Count == 0) log?.Warn($"strings: no {FileName(English)} in {assets.Describe()}; the texts' keys are shown instead");
        if (string.IsNullOrEmpty(language)) return english;
        if (!IsLanguageCode(language))
        {
            log?.Warn($"strings: '{language}' is not a language code (such as de or pt-br); English is shown");
            return english;
        }
        var code = language.ToLowerInvariant().Replace('_', '-');
        foreach (var candidate in code.Contains('-') ? new[] { code, code[..code.IndexOf('-')] } : [code])
        {
            if (candidate == English) return english;
            if (FromFile(assets, candidate, english, log) is { } table) return table;
        }
        log?.Info($"strings: no {FileName(code)} among the texts; English is shown");
        return english;
    }

    /// <summary>A table from the text of one file; <paramref name="source"/> names it in warnings.</summary>
    public static StringTable Parse(string text, string language, Log? log, string source, StringTable? fallback = null)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.TrimEnd('\r').Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var eq = line.IndexOf('=');
            if (eq < 0)
            {
                log?.Warn($"strings: {source} line {lineNo} has no '=' and is skipped");
                continue;
            }
            var key = line[..eq].TrimEnd();
            if (!IsKey(key))
            {
                log?.Warn($"strings: {source} line {lineNo}: '{key}' is not a key (small letters, digits, '_' and '.') and is skipped");
                continue;
            }
            var value = Unescape(line[(eq + 1)..].TrimStart());
            if (value.Length == 0) continue; // left for later: the English text shows
            if (!texts.TryAdd(key, value)) log?.Warn($"strings: {source} line {lineNo}: '{key}' is given twice; the first is kept");
        }
        return new StringTable(language, texts, fallback, log);
    }

    /// <summary>Whether <paramref name="code"/> looks like a language code: "de", "pt-br", "zh_Hant" (never a path).</summary>
    public static bool IsLanguageCode(string code)
    {
        if (code.Length is < 2 or > 16) return false;
        for (var i = 0; i < code.Length; i++)
        {
            var c = code[i];
            var letter = c is >= 'a' and <= 'z' or >= 'A' and <= 'Z';
            if (i < 2 ? !letter : !(letter || char.IsAsciiDigit(c) || ((c is '-' or '_') && i < code.Length - 1))) return false;
        }
        return true;
    }

    public static string FileName(string language) => language + ".txt";

    /// <summary>Whether this language or English has a text for <paramref name="key"/>.</summary>
    public bool Has(string key) => texts.ContainsKey(key) || fallback?.Has(key) == true;

    /// <summary>The text of <paramref name="key"/>; the key itself when there is none.</summary>
    public string Get(string key)
    {
        if (!TryGet(key, out var text, out _)) return Miss(key);
        HandedOut?.Add(text);
        return text;
    }

    /// <summary>
    /// The text of <paramref name="key"/> with its places filled in (numbers as the invariant
    /// culture writes them). A text whose places do not fit falls back to the English one, then
    /// to the text as it stands.
    /// </summary>
    public string Format(string key, params object?[] args)
    {
        if (!TryGet(key, out var template, out var owner)) return Miss(key);
        string result;
        try
        {
            result = string.Format(CultureInfo.InvariantCulture, template, args);
        }
        catch (FormatException)
        {
            if (misfits.Add(key)) Log?.Warn($"strings: the {owner.Language} text of '{key}' does not fit its {args.Length} value(s): \"{template}\"");
            result = owner.fallback is { } english && english.TryGet(key, out var plain, out _) ? TryFormat(plain, args) ?? plain : template;
        }
        HandedOut?.Add(result);
        return result;
    }

    private static string? TryFormat(string template, object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, template, args);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private bool TryGet(string key, out string text, out StringTable owner)
    {
        if (texts.TryGetValue(key, out text!))
        {
            owner = this;
            return true;
        }
        if (fallback is not null && fallback.TryGet(key, out text, out owner)) return true;
        owner = this;
        return false;
    }

    private string Miss(string key)
    {
        if (missing.Add(key)) Log?.Warn($"strings: no text for '{key}'; the key is shown");
        return key;
    }

    private static StringTable? FromFile(AssetLocator assets, string language, StringTable? fallback, Log? log)
    {
        var name = Folder + "/" + FileName(language);
        return assets.ReadText(name) is { } text ? Parse(text, language, log, FileName(language), fallback) : null;
    }

    private static bool IsKey(string key)
    {
        if (key.Length == 0 || key[0] == '.' || key[^1] == '.') return false;
        foreach (var c in key)
            if (!(c is >= 'a' and <= 'z' or '_' or '.' || char.IsAsciiDigit(c))) return false;
        return true;
    }

    private static string Unescape(string value)
    {
        if (!value.Contains('\\')) return value;
        var b = new StringBuilder(value.Length);
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            if (c == '\\' && i + 1 < value.Length && value[i + 1] is 'n' or '\\')
            {
                b.Append(value[++i] == 'n' ? '\n' : '\\');
                continue;
            }
            b.Append(c);
        }
        return b.ToString();
    }
}
