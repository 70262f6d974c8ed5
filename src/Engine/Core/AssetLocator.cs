using System.Reflection;
using System.Text;

namespace Engine.Core;

/// <summary>
/// Finds the files shipped under "assets": in an assets folder next to the executable, then in one
/// next to the program's assemblies, then among the resources built into the executable, so that a
/// single-file build copied on its own still has them. Names are relative, with '/' between folders
/// ("levels/level00.json"). A file on disk wins over the built-in copy, so shipped files can be edited.
/// </summary>
public sealed class AssetLocator
{
    public const string FolderName = "assets";
    private const string ResourcePrefix = FolderName + "/";

    private readonly string[] folders;
    private readonly Assembly? resources;
    private readonly Dictionary<string, string> resourceNames = new(StringComparer.Ordinal);

    /// <param name="folders">Candidate assets folders, searched in order (missing ones are skipped).</param>
    /// <param name="resources">An assembly whose resources are named "assets/…", or null.</param>
    public AssetLocator(IEnumerable<string> folders, Assembly? resources)
    {
        this.folders = folders.Select(Path.GetFullPath).Distinct(StringComparer.Ordinal).ToArray();
        this.resources = resources;
        if (resources is null) return;
        foreach (var name in resources.GetManifestResourceNames())
        {
            // Built on Windows, the folder separator in a resource name may be a backslash.
            var n = name.Replace('\\', '/');
            if (n.StartsWith(ResourcePrefix, StringComparison.Ordinal)) resourceNames[n[ResourcePrefix.Length..]] = name;
        }
    }

    /// <summary>
    /// Next to the executable (or in a macOS bundle's Resources folder), next to the assemblies, then
    /// the entry assembly's resources.
    /// </summary>
    public static AssetLocator Default { get; } = ForProcess();

    private static AssetLocator ForProcess()
    {
        var dirs = new List<string>(3);
        if (Path.GetDirectoryName(Environment.ProcessPath) is { Length: > 0 } exeDir)
        {
            dirs.Add(Path.Combine(exeDir, FolderName));
            if (OperatingSystem.IsMacOS()) dirs.Add(Path.Combine(exeDir, "..", "Resources", FolderName)); // Contents/MacOS → Contents/Resources
        }
        dirs.Add(Path.Combine(AppContext.BaseDirectory, FolderName));
        return new AssetLocator(dirs, Assembly.GetEntryAssembly());
    }

    /// <summary>Where the locator looks, for messages.</summary>
    public string Describe() =>
        string.Join(", ", folders) + (resourceNames.Count > 0 ? $", the resources of {resources!.GetName().Name}" : "");

    /// <summary>Where the file comes from: its full path, or "resource:assets/…"; null when it is nowhere.</summary>
    public string? Locate(string name)
    {
        name = Normalise(name);
        foreach (var dir in folders)
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return resourceNames.ContainsKey(name) ? "resource:" + ResourcePrefix + name : null;
    }

    /// <summary>The file's bytes, or null when it is nowhere or cannot be read.</summary>
    public byte[]? ReadBytes(string name)
    {
        name = Normalise(name);
        foreach (var dir in folders)
        {
            var p = Path.Combine(dir, name);
            if (!File.Exists(p)) continue;
            try
            {
                return File.ReadAllBytes(p);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // unreadable on disk: the built-in copy may still do
            }
        }
        if (resources is null || !resourceNames.TryGetValue(name, out var resource)) return null;
        using var s = resources.GetManifestResourceStream(resource);
        if (s is null) return null;
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    /// <summary>The file as UTF-8 text (a byte-order mark is dropped), or null.</summary>
    public string? ReadText(string name)
    {
        var bytes = ReadBytes(name);
        if (bytes is null) return null;
        var bom = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        return Encoding.UTF8.GetString(bytes, bom, bytes.Length - bom);
    }

    /// <summary>
    /// The names of a folder's files that end in <paramref name="extension"/>, in ordinal order, all from
    /// the first place that has the folder (two level sets are never mixed).
    /// </summary>
    public IReadOnlyList<string> List(string folder, string extension)
    {
        folder = Normalise(folder).TrimEnd('/');
        var found = new List<string>();
        foreach (var dir in folders)
        {
            var d = Path.Combine(dir, folder);
            if (!Directory.Exists(d)) continue;
            foreach (var f in Directory.GetFiles(d))
                if (f.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) found.Add(folder + "/" + Path.GetFileName(f));
            found.Sort(StringComparer.Ordinal);
            return found;
        }
        var prefix = folder + "/";
        foreach (var name in resourceNames.Keys)
            if (name.StartsWith(prefix, StringComparison.Ordinal) && name.IndexOf('/', prefix.Length) < 0 &&
                name.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
                found.Add(name);
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    /// <summary>The folder on disk, or null when it only exists as resources (or not at all).</summary>
    public string? FolderOnDisk(string folder)
    {
        foreach (var dir in folders)
        {
            var d = Path.Combine(dir, Normalise(folder));
            if (Directory.Exists(d)) return d;
        }
        return null;
    }

    private static string Normalise(string name) => name.Replace('\\', '/').TrimStart('/');
}
