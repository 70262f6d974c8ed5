using System.Diagnostics;

namespace Engine.Tests;

/// <summary>
/// A data folder that can be made read-only or full while the test runs: a small memory file
/// system when the tests run as root (as CI does), else a folder without write permission.
/// </summary>
internal sealed class ShrinkableFolder : IDisposable
{
    private readonly bool mounted;

    private ShrinkableFolder(StoreTestFolder folder, bool mounted)
    {
        Folder = folder;
        this.mounted = mounted;
    }

    public StoreTestFolder Folder { get; }
    public bool CanFill => mounted;

    /// <summary>Null where the folder cannot be made read-only at all (not root, not Unix).</summary>
    public static ShrinkableFolder? Create(int kilobytes = 512)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var folder = new StoreTestFolder();
        if (Environment.UserName != "root") return new ShrinkableFolder(folder, mounted: false);
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", folder.Path) == 0) return new ShrinkableFolder(folder, mounted: true);
        folder.Dispose();
        return null;
    }

    public void ReadOnly(bool on)
    {
        if (mounted) Assert.Equal(0, Run("mount", "-o", "remount," + (on ? "ro" : "rw"), Folder.Path));
        else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Folder.Path, on ? UnixFileMode.UserRead | UnixFileMode.UserExecute : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>Fills the file system to the last byte with a file of its own.</summary>
    public void Fill()
    {
        var chunk = new byte[4096];
        using var f = new FileStream(System.IO.Path.Combine(Folder.Path, "filler"), FileMode.Create);
        try
        {
            while (true)
            {
                f.Write(chunk);
                f.Flush();
            }
        }
        catch (IOException)
        {
            // full
        }
    }

    public void Empty() => File.Delete(System.IO.Path.Combine(Folder.Path, "filler"));

    private static int Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    public void Dispose()
    {
        if (mounted)
        {
            Run("umount", Folder.Path);
            Directory.Delete(Folder.Path, recursive: true);
            Folder.Log.Dispose();
        }
        else
        {
            ReadOnly(false);
            Folder.Dispose();
        }
    }
}
