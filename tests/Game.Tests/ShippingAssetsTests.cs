/*
 * Tests that the game runs on the assets built into its executable. Each test gets a scratch
 * folder whose "assets" subfolder is never created, so a locator pointed there can only answer
 * from the resources. The tests compare those with the files on disk, check the error when there
 * is neither, and run a copy of the program without its assets folder. Dispose removes the scratch
 * folder and all that was written in it.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using BusGame;
using Engine.Core;
using Game.Content;

namespace Game.Tests;

/// <summary>The shipped files as a single-file build sees them: no assets folder, only the executable's resources.</summary>
public sealed class ShippingAssetsTests : IDisposable
{
    /// <summary>
    /// Static because ShippedFiles is static and reads it before any test instance exists.
    /// </summary>
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, AssetLocator.FolderName);
    private readonly DirectoryInfo scratch = Directory.CreateTempSubdirectory("busgame-single-");
    private readonly AssetLocator builtIn;

    public ShippingAssetsTests() => builtIn = new AssetLocator([Path.Combine(scratch.FullName, "assets")], typeof(Program).Assembly);

    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        // One theory case per file, so a failure names the file; the slashes are made uniform
        // because resource names use '/' on every system.
        foreach (var f in Directory.GetFiles(Shipped, "*", SearchOption.AllDirectories))
            data.Add(Path.GetRelativePath(Shipped, f).Replace('\\', '/'));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void EveryShippedFile_IsBuiltIntoTheExecutable(string name)
    {
        // Checked before the bytes, since equal bytes alone would not show that they came from the
        // resources.
        Assert.Equal("resource:assets/" + name, builtIn.Locate(name));
        Assert.Equal(File.ReadAllBytes(Path.Combine(Shipped, name)), builtIn.ReadBytes(name));
    }

    [Fact]
    public void Levels_FromTheResources_AreTheShippedLevels()
    {
        var fromDisk = LevelFiles.LoadAll(Path.Combine(Shipped, LevelFiles.Folder));
        var fromResources = LevelFiles.LoadShipped(assets: builtIn);
        Assert.Equal(fromDisk.Select(l => (l.Index, l.Name, l.Stands.Count)), fromResources.Select(l => (l.Index, l.Name, l.Stands.Count)));
        // The comparison above would also hold for levels read from disk; the source proves where
        // these came from.
        Assert.StartsWith("resource:assets/levels/", fromResources[0].SourceFile);
    }

    [Fact]
    public void NoAssetsAnywhere_NamesWhereItLooked()
    {
        var nowhere = new AssetLocator([Path.Combine(scratch.FullName, "assets")], null);
        var e = Assert.Throws<DirectoryNotFoundException>(() => LevelFiles.LoadShipped(assets: nowhere));
        Assert.Contains(scratch.FullName, e.Message);
    }

    /// <summary>
    /// The game's files copied without the assets folder (as a lone single-file build is), started
    /// from another folder: it still plays a level through.
    /// </summary>
    [Fact]
    public async Task AppCopiedWithoutAssets_PlaysALevel_StartedFromAnotherFolder()
    {
        var app = Directory.CreateDirectory(Path.Combine(scratch.FullName, "app")).FullName;
        // GetFiles without a search option stays in the top folder, which is what leaves assets
        // behind.
        foreach (var f in Directory.GetFiles(AppContext.BaseDirectory)) File.Copy(f, Path.Combine(app, Path.GetFileName(f)));
        var natives = Path.Combine("runtimes", RuntimeInformation.RuntimeIdentifier);
        if (Directory.Exists(Path.Combine(AppContext.BaseDirectory, natives)))
            foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, natives), "*", SearchOption.AllDirectories))
            {
                // The path below the base folder is kept, so runtimes/<id>/native/x lands at
                // app/runtimes/<id>/native/x, where the runtime looks for native libraries.
                var to = Path.Combine(app, Path.GetRelativePath(AppContext.BaseDirectory, f));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
        Assert.False(Directory.Exists(Path.Combine(app, "assets")));
        // A working directory away from the program shows that nothing is found relative to it by
        // luck.
        var elsewhere = Directory.CreateDirectory(Path.Combine(scratch.FullName, "elsewhere")).FullName;

        var info = new ProcessStartInfo(Path.Combine(app, OperatingSystem.IsWindows() ? "BusGame.exe" : "BusGame"))
        {
            WorkingDirectory = elsewhere,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--headless", "--autoplay", "--level", "0", "--data-dir", Path.Combine(scratch.FullName, "data") }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Reading of stderr starts before stdout is awaited; otherwise a child that fills the
        // stderr pipe would block and never finish stdout.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = await p.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try
        {
            await p.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // Disposing a Process does not end it, so it is killed here; the rethrow still fails
            // the test.
            p.Kill(entireProcessTree: true);
            throw;
        }
        var errors = await stderr;
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{stdout}\n{errors}");
        Assert.Contains("level 0 complete", stdout);
        Assert.DoesNotContain("links file", errors); // the links came from the resources too
    }

    public void Dispose() => scratch.Delete(recursive: true);
}
