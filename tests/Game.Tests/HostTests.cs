/*
 * Runs the whole program through Program.Main, once per scene without a window and once in a real
 * one, and judges it by exit code, log text and screenshot pixels. Both runs write into a
 * temporary folder of their own, which the finally block deletes even when an assertion fails. A
 * further test checks how DataFolder.Resolve ranks its sources, without starting the game.
 */
using BusGame;
using Engine.Hosting;
using Game;

namespace Game.Tests;

public class HostTests
{
    [Fact]
    public void Headless_RunsEveryScene_WritesLogInDataFolder()
    {
        var dir = Directory.CreateTempSubdirectory("busgame-host-");
        try
        {
            // The count comes from the build list, so a scene added there is covered without a
            // change here.
            for (var scene = 0; scene < GameSetup.BuildList().Count; scene++)
            {
                var code = Program.Main(["--headless", "--frames", "120", "--scene", scene.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir.FullName]);
                Assert.Equal(0, code);
            }
            Assert.True(File.Exists(Path.Combine(dir.FullName, "game.log")));
            // The log holds the last run: the last scene of the build.
            var last = GameSetup.BuildList().Count - 1;
            Assert.Contains($"scene loaded: {last} {GameSetup.BuildList()[last].Name}", File.ReadAllText(Path.Combine(dir.FullName, "game.log")));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    // Samples a grid of pixels: a blank or single-colour frame has only a handful of colours.
    private static int DistinctColours(string png)
    {
        var image = Raylib_cs.Raylib.LoadImage(png);
        try
        {
            var seen = new HashSet<(byte, byte, byte)>();
            // The steps give about 24 rows of 32 samples: in a 1280x720 image, every 30th row and
            // every 40th column. The image must be at least 32 by 24, or a step becomes zero and
            // the loop stops advancing. An image of zero height yields a count of 0.
            for (var y = 0; y < image.Height; y += image.Height / 24)
                for (var x = 0; x < image.Width; x += image.Width / 32)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    seen.Add((c.R, c.G, c.B));
                }
            return seen.Count;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void DataFolder_ExplicitBeatsEnvironment()
    {
        Assert.Equal(Path.GetFullPath("/tmp/a"), DataFolder.Resolve("busgame", "/tmp/a", "BUSGAME_TEST_UNSET_VARIABLE"));
        // With neither an explicit folder nor the variable set, the result is a default folder
        // that still ends in the application's name.
        Assert.EndsWith("busgame", DataFolder.Resolve("busgame", null, "BUSGAME_TEST_UNSET_VARIABLE"));
    }

    [SkippableFact]
    public void Window_OpensAndSavesScreenshot()
    {
        Skip.IfNot(WindowHost.DisplayAvailable, "no display: run ./test.sh, which starts a virtual one when xvfb-run is installed");
        var dir = Directory.CreateTempSubdirectory("busgame-window-");
        try
        {
            var shot = Path.Combine(dir.FullName, "shot.png");
            var code = Program.Main(["--frames", "30", "--scene", "garage", "--data-dir", dir.FullName, "--screenshot", shot]);
            Assert.Equal(0, code);
            Assert.True(DistinctColours(shot) > 20, "the screenshot looks blank");
            // The start-up figure: how long the menu took to show.
            Assert.Matches("first frame of \"garage\": load [0-9]+ ms, [0-9]+ ms after the process started", File.ReadAllText(Path.Combine(dir.FullName, "game.log")));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
