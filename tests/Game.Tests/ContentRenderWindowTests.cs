using Engine;
using Game.Content;

namespace Game.Tests;

public class ContentRenderWindowTests
{
    /// <summary>Folder for the screenshots, kept after the run so they can be looked at.</summary>
    private static string ShotFolder => Path.Combine(Path.GetTempPath(), "busgame-shots");

    [SkippableTheory]
    [InlineData(0)]
    [InlineData(5)]
    public void DrivingView_RendersCity_ScreenshotIsNotBlank(int quality)
    {
        Skip.IfNot(WindowHost.DisplayAvailable, "no display: run ./test.sh, which starts a virtual one when xvfb-run is installed");
        Directory.CreateDirectory(ShotFolder);
        var shot = Path.Combine(ShotFolder, $"driving-q{quality}.png");
        File.Delete(shot);
        using var runtime = new Runtime(new RuntimeOptions { Headless = false });
        runtime.Quality.Level = quality;
        runtime.Scenes.Add(SceneDefinition.FromAction("View", s => ContentShowcase.Build(s)));
        runtime.Scenes.LoadImmediately(0);
        WindowHost.Run(runtime, new HostOptions { Frames = 20, Screenshot = shot, Title = "render test" });
        Assert.True(File.Exists(shot));
        var bytes = File.ReadAllBytes(shot);
        // A flat single-colour frame compresses to almost nothing; a drawn city does not.
        Assert.True(bytes.Length > 60_000, $"screenshot only {bytes.Length} bytes");
    }
}
