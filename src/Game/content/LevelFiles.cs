/*
 * Turns level JSON into checked LevelFile records. LoadAll takes the text from a folder and
 * LoadShipped from the assets; both send each text through Parse and then the whole list through
 * InOrder, so a caller gets a complete, gapless list or an exception. Parse reads fields through
 * small typed helpers, which carry the file and a path such as stands[2].yaw for the error
 * message, and then tests the positions against the road graph. LevelCatalog calls Parse by
 * itself, file by file, and catches LevelFileException to keep the good levels, so a content error
 * has to be thrown as that type.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.UI;

namespace Game.Content;

/// <summary>
/// Reads and checks the level files. Everything is checked when the files are read, so that a
/// broken file is refused with the file and field named, never half-way through a level.
/// </summary>
public static class LevelFiles
{
    /// <summary>
    /// Both ends of these ranges are allowed. The lower stand limit also guarantees that stands[0]
    /// and FinalStand exist.
    /// </summary>
    public const int MinStands = 3;
    public const int MaxStands = 7;
    public const int MinSpawnMarkers = 2;
    public const int MaxSpawnMarkers = 6;

    /// <summary>
    /// Shared with LevelCatalog, which reopens a refused file to read its index. With different
    /// options, a file with comments could pass here and lose its slot there.
    /// </summary>
    internal static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public const string Folder = "levels";

    /// <summary>The shipped folder on disk (for tests and tools; the game reads through <see cref="LoadShipped"/>).</summary>
    public static string DefaultFolder =>
        AssetLocator.Default.FolderOnDisk(Folder) ?? Path.Combine(AppContext.BaseDirectory, AssetLocator.FolderName, Folder);

    /// <summary>Every "*.json" file of the folder, ordered by level index, which must run 0, 1, 2, … without gaps.</summary>
    public static IReadOnlyList<LevelFile> LoadAll(string folder, RoadGraph? roads = null)
    {
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"level folder not found: {folder}");
        // Built once here and passed on, because Load would otherwise build a new graph for each
        // file.
        roads ??= RoadGraph.Build(CityLayout.Default);
        var files = Directory.GetFiles(folder, "*.json");
        // The file system promises no order. Sorting makes the first file to be refused the same
        // on every machine.
        Array.Sort(files, StringComparer.Ordinal);
        var levels = new List<LevelFile>(files.Length);
        foreach (var file in files) levels.Add(Load(file, roads));
        return InOrder(levels, folder);
    }

    /// <summary>The shipped levels, wherever the assets are (a folder on disk, or the executable's resources).</summary>
    public static IReadOnlyList<LevelFile> LoadShipped(RoadGraph? roads = null, AssetLocator? assets = null)
    {
        assets ??= AssetLocator.Default;
        var names = assets.List(Folder, ".json");
        if (names.Count == 0) throw new DirectoryNotFoundException($"no level files found; looked in {assets.Describe()}");
        roads ??= RoadGraph.Build(CityLayout.Default);
        var levels = new List<LevelFile>(names.Count);
        foreach (var name in names)
        {
            // Only a label for error messages and SourceFile; the text itself is read by the asset
            // name.
            var source = assets.Locate(name) ?? name;
            var text = assets.ReadText(name) ?? throw new LevelFileException(source, "(file)", "cannot be read");
            levels.Add(Parse(text, source, roads));
        }
        return InOrder(levels, Folder);
    }

    /// <summary>
    /// Sorts the given list in place and returns that same list. After the sort, a valid set has
    /// each level's index equal to its position.
    /// </summary>
    private static List<LevelFile> InOrder(List<LevelFile> levels, string where)
    {
        levels.Sort((a, b) => a.Index.CompareTo(b.Index));
        for (var i = 0; i < levels.Count; i++)
        {
            if (levels[i].Index == i) continue;
            // Tells a duplicate from a gap. Indices 0, 1, 1 fail at position 2, where another
            // level also has index 1; indices 0, 2 fail at position 1 with no clash, so index 1 is
            // reported as expected. The reference test keeps a level from clashing with itself.
            var clash = levels.Find(l => l.Index == levels[i].Index && !ReferenceEquals(l, levels[i]));
            var problem = clash is not null ? $"index {levels[i].Index} is also used by {Path.GetFileName(clash.SourceFile)}" : $"expected index {i} (indices must run from 0 without gaps)";
            throw new LevelFileException(levels[i].SourceFile, "index", problem);
        }
        // An empty list passes the loop untouched, so it is refused here. LoadShipped has already
        // refused an empty listing with another exception type.
        if (levels.Count == 0) throw new InvalidDataException($"no level files in {where}");
        return levels;
    }

    public static LevelFile Load(string file, RoadGraph? roads = null)
    {
        string text;
        // Only these failures are wrapped, with the cause kept as the inner exception; a missing
        // file is an IOException too.
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new LevelFileException(file, "(file)", "cannot be read", e); }
        return Parse(text, file, roads ?? RoadGraph.Build(CityLayout.Default));
    }

    /// <summary>Parses one level's text; <paramref name="file"/> only names it in errors.</summary>
    public static LevelFile Parse(string json, string file, RoadGraph roads)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, JsonOptions);
        }
        catch (JsonException e)
        {
            // LineNumber counts from 0, while editors count from 1.
            throw new LevelFileException(file, "(json)", $"not valid JSON at line {e.LineNumber + 1}: {e.Message}", e);
        }
        // Elements become unusable once the document is disposed, so the record built inside this
        // block holds only strings, numbers and markers copied out of it.
        using (doc)
        {
            var root = doc.RootElement;
            // The kind must be tested first, since looking up a property on anything but an object
            // throws InvalidOperationException, which callers do not expect. The stand and save
            // point loops test for the same reason.
            if (root.ValueKind != JsonValueKind.Object) throw new LevelFileException(file, "(root)", "must be an object");
            var index = Int(root, "index", file, "index");
            if (index < 0) throw new LevelFileException(file, "index", "must be 0 or more");
            var name = Str(root, "name", file, "name");
            var start = Marker(Obj(root, "start", file, "start"), file, "start");
            var standsEl = Arr(root, "stands", file, "stands");
            var count = standsEl.GetArrayLength();
            if (count < MinStands || count > MaxStands)
                throw new LevelFileException(file, "stands", $"a route needs {MinStands} to {MaxStands} stands, found {count}");
            var stands = new List<LevelStand>(count);
            var i = 0;
            foreach (var s in standsEl.EnumerateArray())
            {
                var path = $"stands[{i}]";
                if (s.ValueKind != JsonValueKind.Object) throw new LevelFileException(file, path, "must be an object");
                var standName = Str(s, "name", file, path + ".name");
                // A stand carries x, z and yaw directly, beside its name, whereas the start is a
                // nested object.
                var bay = Marker(s, file, path);
                var spawn = Int(s, "spawnMarkers", file, path + ".spawnMarkers");
                if (spawn < MinSpawnMarkers || spawn > MaxSpawnMarkers)
                    throw new LevelFileException(file, path + ".spawnMarkers", $"must be {MinSpawnMarkers} to {MaxSpawnMarkers}");
                if (roads.FindLane(bay.Position, bay.Yaw) is null)
                    throw new LevelFileException(file, path, "the bay is not in a kerb-side lane facing its direction of travel");
                // The margin is measured from the bay's centre: half the bay plus 4 more units of
                // road.
                if (!roads.IsClearOfJunctions(bay.Position, CityLayout.Default.BayLength * 0.5f + 4f))
                    throw new LevelFileException(file, path, "the bay runs into a junction");
                // Comparing with the earlier stands alone covers each pair once. The distance runs
                // straight between centres, so bays on opposite sides of a road count as well.
                for (var k = 0; k < stands.Count; k++)
                    if (Vector3.Distance(stands[k].Bay.Position, bay.Position) < CityLayout.Default.BayLength + 6f)
                        throw new LevelFileException(file, path, $"overlaps stands[{k}]");
                stands.Add(new LevelStand(standName, bay, spawn));
                i++;
            }
            if (roads.FindLane(start.Position, start.Yaw) is null)
                throw new LevelFileException(file, "start", "not in a lane facing its direction of travel");
            var saveEl = Arr(root, "savePoints", file, "savePoints");
            var saves = new List<LevelMarker>();
            // Restarted so that error paths number the save points from 0.
            i = 0;
            foreach (var p in saveEl.EnumerateArray())
            {
                var path = $"savePoints[{i}]";
                if (p.ValueKind != JsonValueKind.Object) throw new LevelFileException(file, path, "must be an object");
                var m = Marker(p, file, path);
                if (roads.FindLane(m.Position, m.Yaw) is null)
                    throw new LevelFileException(file, path, "not in a lane facing its direction of travel");
                saves.Add(m);
                i++;
            }
            if (saves.Count == 0) throw new LevelFileException(file, "savePoints", "needs at least one save point");
            // Routes come last because they need all stands read and already known to lie in
            // lanes. With three stands the legs tested are start to 0, 0 to 1 and 1 to 2, and the
            // error names the stand at the end of the broken leg.
            if (roads.FindRoute(start, stands[0].Bay) is null)
                throw new LevelFileException(file, "stands[0]", "cannot be reached by road from the start");
            for (var k = 1; k < stands.Count; k++)
                if (roads.FindRoute(stands[k - 1].Bay, stands[k].Bay) is null)
                    throw new LevelFileException(file, $"stands[{k}]", $"cannot be reached by road from stands[{k - 1}]");
            return new LevelFile(index, name, file, start, stands, saves);
        }
    }

    /// <summary>
    /// Height is not read from the file but set to 0. Yaw is kept as written, so 450 is not turned
    /// into 90.
    /// </summary>
    private static LevelMarker Marker(JsonElement o, string file, string path) =>
        new(new Vector3(Num(o, "x", file, path + ".x"), 0f, Num(o, "z", file, path + ".z")), Num(o, "yaw", file, path + ".yaw"));

    /// <summary>
    /// The element must be an object. Key names are case-sensitive, and a key set to null counts as
    /// present, so the typed helpers then report "found null" rather than "is missing".
    /// </summary>
    private static JsonElement Field(JsonElement o, string key, string file, string path) =>
        o.TryGetProperty(key, out var v) ? v : throw new LevelFileException(file, path, "is missing");

    private static JsonElement Obj(JsonElement o, string key, string file, string path)
    {
        var v = Field(o, key, file, path);
        return v.ValueKind == JsonValueKind.Object ? v : throw new LevelFileException(file, path, $"must be an object, found {Kind(v)}");
    }

    private static JsonElement Arr(JsonElement o, string key, string file, string path)
    {
        var v = Field(o, key, file, path);
        return v.ValueKind == JsonValueKind.Array ? v : throw new LevelFileException(file, path, $"must be an array, found {Kind(v)}");
    }

    private static string Str(JsonElement o, string key, string file, string path)
    {
        var v = Field(o, key, file, path);
        if (v.ValueKind != JsonValueKind.String) throw new LevelFileException(file, path, $"must be a string, found {Kind(v)}");
        var s = v.GetString()!;
        return s.Length > 0 ? s : throw new LevelFileException(file, path, "must not be empty");
    }

    private static int Int(JsonElement o, string key, string file, string path)
    {
        var v = Field(o, key, file, path);
        // The kind test guards TryGetInt32, which throws on anything but a number. A fraction such
        // as 2.5 or a value beyond the int range makes it return false, and the field is refused.
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : throw new LevelFileException(file, path, $"must be a whole number, found {Kind(v)}");
    }

    private static float Num(JsonElement o, string key, string file, string path)
    {
        var v = Field(o, key, file, path);
        if (v.ValueKind != JsonValueKind.Number) throw new LevelFileException(file, path, $"must be a number, found {Kind(v)}");
        var d = v.GetDouble();
        // The range is tested as a double, before narrowing to float. A literal such as 1e999
        // reads as infinity and is refused, as is 100000 itself. The limit holds for yaw as well
        // as for positions.
        return double.IsFinite(d) && Math.Abs(d) < 1e5 ? (float)d : throw new LevelFileException(file, path, "is out of range");
    }

    /// <summary>
    /// Used only to word the errors. JSON has separate kinds for true and false, which are merged
    /// here.
    /// </summary>
    private static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number => "a number",
        JsonValueKind.String => "a string",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => v.ValueKind.ToString(),
    };
}
