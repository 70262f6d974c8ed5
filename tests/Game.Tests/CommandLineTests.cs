/*
 * Checks the command line at two depths. Most tests call CommandLine.Parse and look at the options
 * or the error text it returns, without starting a game; the last one goes through Program.Main
 * and compares the exit code. Bad input must come back as a message with no options, and good
 * input as options with a null error.
 */
using BusGame;
using Engine.Core;

namespace Game.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each row pairs arguments with a fragment of the expected message. For --traffic, 61 is
    /// answered with the range, but -1 with "whole number", so a sign is refused before the range
    /// is looked at.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--frames" }, "needs a value")]
    [InlineData(new[] { "--frames", "0" }, "above 0")]
    [InlineData(new[] { "--frames", "ten" }, "whole number")]
    [InlineData(new[] { "--seconds", "-1" }, "above 0")]
    [InlineData(new[] { "--seconds", "NaN" }, "above 0")]
    [InlineData(new[] { "--seed", "1.5" }, "whole number")]
    [InlineData(new[] { "--traffic", "61" }, "from 0 to 60")]
    [InlineData(new[] { "--traffic", "-1" }, "whole number")]
    [InlineData(new[] { "--ads", "sometimes" }, "needs fill, nofill, fail or off")]
    [InlineData(new[] { "--ads" }, "needs a value")]
    [InlineData(new[] { "--language", "../../etc/passwd" }, "language code")]
    public void Parse_BadOption_ReportsWhatIsWrong(string[] args, string expected)
    {
        var (options, error, help, _) = CommandLine.Parse(args);
        Assert.Null(options);
        Assert.False(help);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Parse_GoodOptions_AreKept()
    {
        // Takes in edges of what is allowed: a negative seed, and 60, the highest traffic value.
        var (o, error, _, _) = CommandLine.Parse(["--headless", "--frames", "600", "--seed", "-3", "--scene", "garage", "--data-dir", "/tmp/x", "--stats", "--traffic", "60", "--language", "pt-br"]);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o.Headless);
        Assert.True(o.Stats);
        Assert.Equal(600, o.Frames);
        Assert.Equal(-3, o.Seed);
        Assert.Equal("garage", o.Scene);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(60, o.Traffic);
        Assert.Equal("pt-br", o.Language);
    }

    [Theory]
    [InlineData("fill", Engine.Ads.AdMode.Fill)]
    [InlineData("nofill", Engine.Ads.AdMode.NoFill)]
    [InlineData("fail", Engine.Ads.AdMode.Fail)]
    [InlineData("off", Engine.Ads.AdMode.Off)]
    public void Parse_Ads_EachModeIsKept(string mode, Engine.Ads.AdMode expected)
    {
        var (o, error, _, _) = CommandLine.Parse(["--ads", mode]);
        Assert.Null(error);
        Assert.Equal(expected, o!.Ads);
        Assert.Null(CommandLine.Parse([]).Options!.Ads); // without the option the settings file decides
    }

    [Theory]
    [InlineData(new[] { "--scene", "nowhere" }, 2)]
    [InlineData(new[] { "--scene", "99" }, 2)]
    [InlineData(new[] { "--wat" }, 2)]
    [InlineData(new[] { "--help" }, 0)]
    [InlineData(new[] { "--version" }, 0)]
    public void Main_BadSceneOrOption_ExitCode(string[] args, int code)
    {
        var dir = Directory.CreateTempSubdirectory("busgame-cli-");
        try
        {
            // The row's own arguments come first. The added ones keep a run without a window, two
            // frames long and away from the user's data, should a row get as far as starting the
            // game.
            var all = new List<string>(args) { "--headless", "--frames", "2", "--data-dir", dir.FullName };
            Assert.Equal(code, Program.Main([.. all]));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
