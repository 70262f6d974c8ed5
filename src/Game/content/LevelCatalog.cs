using System.Text.Json;
using Engine.Core;

namespace Game.Content;

/// <summary>
/// The level files as found: every good level in its slot, and for a broken or missing one the
/// message that names its file and field. One bad file never takes the other levels with it.
/// </summary>
public sealed class LevelCatalog
{
    /// <summary>Indices from this on are refused, so that one typo cannot make a million slots.</summary>
    public const int MaxLevels = 100;

    private readonly LevelFile?[] levels;
    private readonly string?[] problems;

    private LevelCatalog(LevelFile?[] levels, string?[] problems, string? folderProblem)
    {
        this.levels = levels;
        this.problems = problems;
        FolderProblem = folderProblem;
    }

    /// <summary>Slots, good or not: level indices run 0 … Count − 1.</summary>
    public int Count => levels.Length;

    /// <summary>Why no level could be read at all (no folder, no files), or null.</summary>
    public string? FolderProblem { get; }

    public bool IsPlayable(int index) => index >= 0 && index < levels.Length && levels[index] is not null;

    /// <summary>The level in that slot, or null when its file is broken or missing.</summary>
    public LevelFile? Level(int index) => index >= 0 && index < levels.Length ? levels[index] : null;

    /// <summary>Why the level in that slot cannot be played, or null when it can.</summary>
    public string? Problem(int index) => index >= 0 && index < problems.Length ? problems[index] : null;

    /// <summary>The first playable level, or −1 when there is none.</summary>
    public int FirstPlayable()
    {
        for (var i = 0; i < levels.Length; i++)
            if (levels[i] is not null) return i;
        return -1;
    }

    /// <summary>Writes one warning per level that cannot be played.</summary>
    public void Report(Log log)
    {
        if (FolderProblem is not null) log.Error(FolderProblem);
        for (var i = 0; i < problems.Length; i++)
            if (problems[i] is { } p) log.Warn($"level {i + 1} (index {i}) is unavailable: {p}");
    }

    /// <summary>The shipped levels, wherever the assets are (a folder on disk, or the executable's resources).</summary>
    public static LevelCatalog LoadDefault(RoadGraph? roads = null) => Load(null, roads);

    /// <summary>
    /// Reads every "*.json" of the folder (null: the shipped levels). A file goes to the slot its
    /// "index" names; a file whose index cannot be read fills the first gap (it is most likely
    /// the level missing there).
    /// </summary>
    public static LevelCatalog Load(string? folder, RoadGraph? roads = null)
    {
        IReadOnlyList<string> names;
        Func<string, string?> read;
        Func<string, string> source;
        if (folder is null)
        {
            var assets = AssetLocator.Default;
            names = assets.List(LevelFiles.Folder, ".json");
            if (names.Count == 0) return new LevelCatalog([], [], $"no level files found; looked in {assets.Describe()}");
            read = assets.ReadText;
            source = name => assets.Locate(name) ?? name;
        }
        else
        {
            if (!Directory.Exists(folder)) return new LevelCatalog([], [], $"level folder not found: {folder}");
            string[] files;
            try
            {
                files = Directory.GetFiles(folder, "*.json");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new LevelCatalog([], [], $"level folder {folder} cannot be read: {e.Message}");
            }
            if (files.Length == 0) return new LevelCatalog([], [], $"no level files in {folder}");
            Array.Sort(files, StringComparer.Ordinal);
            names = files;
            read = ReadFile;
            source = file => file;
        }
        roads ??= RoadGraph.Build(CityLayout.Default);

        var slots = new SortedDictionary<int, (LevelFile? Level, string? Problem, string File)>();
        var unplaced = new List<string>();
        foreach (var name in names)
        {
            var file = source(name);
            var text = read(name);
            LevelFile? level = null;
            string? problem = null;
            int? index;
            try
            {
                level = LevelFiles.Parse(text ?? throw new LevelFileException(file, "(file)", "cannot be read"), file, roads);
                index = level.Index;
            }
            catch (LevelFileException e)
            {
                problem = e.Message;
                index = ReadIndex(text);
            }
            if (index is >= MaxLevels)
            {
                unplaced.Add(new LevelFileException(file, "index", $"must be below {MaxLevels}").Message);
                continue;
            }
            if (index is not { } slot)
            {
                unplaced.Add(problem!);
                continue;
            }
            if (slots.TryGetValue(slot, out var taken))
            {
                unplaced.Add(new LevelFileException(file, "index", $"index {slot} is also used by {Path.GetFileName(taken.File)}").Message);
                continue;
            }
            slots[slot] = (level, problem, file);
        }

        var count = slots.Count > 0 ? slots.Keys.Max() + 1 : 0;
        var levels = new List<LevelFile?>(count);
        var problems = new List<string?>(count);
        var next = 0;
        for (var i = 0; i < count; i++)
        {
            if (slots.TryGetValue(i, out var s))
            {
                levels.Add(s.Level);
                problems.Add(s.Problem);
                continue;
            }
            levels.Add(null);
            problems.Add(next < unplaced.Count ? unplaced[next++] : $"no level file has index {i}");
        }
        for (; next < unplaced.Count; next++)
        {
            levels.Add(null);
            problems.Add(unplaced[next]);
        }
        return new LevelCatalog(levels.ToArray(), problems.ToArray(), null);
    }

    private static string? ReadFile(string file)
    {
        try
        {
            return File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // The index of a file that failed, where it can still be read.
    private static int? ReadIndex(string? text)
    {
        if (text is null) return null;
        try
        {
            using var doc = JsonDocument.Parse(text, LevelFiles.JsonOptions);
            return doc.RootElement.ValueKind == JsonValueKind.Object &&
                   doc.RootElement.TryGetProperty("index", out var v) && v.ValueKind == JsonValueKind.Number &&
                   v.TryGetInt32(out var n) && n >= 0
                ? n
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
