using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Store;
using Engine.UI;
using Game;
using Game.Content;
using Game.Core;
using Game.Level;
using Game.Level.Autopilot;
using Game.Traffic;

namespace Game.Tests;

/// <summary>The demo driver plays whole levels of the real level scene, headless, on an in-memory store.</summary>
public partial class AutoplayTests
{
    internal sealed record Result(int ExitCode, List<string> Lines, int CashBefore, int CashAfter, int Unlocked, int Earnings, int[] Bonuses,
        List<string> LogLines, string Terminal);

    /// <summary>Plays one level to its end (or the driver's time bound) in its own runtime.</summary>
    internal static Result Play(int level, int bus = 0, long seed = 1, Action<PrefStore>? prefs = null, int traffic = 20)
    {
        var options = new GameOptions { Headless = true, Seed = seed, Autoplay = true, Level = level, Bus = bus };
        // The log writes to the terminal as in a real run; what reaches it is kept.
        var terminal = new StringWriter();
        var previousError = Console.Error;
        Console.SetError(terminal);
        try
        {
            using var run = new HeadlessRun(GameSetup.CreateRuntime(options, null, new Log { WriteToStandardError = true }));
            return Run(run, options, prefs, traffic, terminal);
        }
        finally
        {
            Console.SetError(previousError);
        }
    }

    private static Result Run(HeadlessRun run, GameOptions options, Action<PrefStore>? prefs, int traffic, StringWriter terminal)
    {
        var runtime = run.Runtime;
        Game.Traffic.TrafficPool.Shared.Density = traffic;
        prefs?.Invoke(runtime.Prefs);
        var lines = new List<string>();
        var start = GameSetup.PrepareLevelStart(runtime, options, lines.Add);
        var before = PrefsManager.PlayerCash;
        run.Load(start);
        HeadlessHost.Run(runtime, new HostOptions { Seconds = 3600 });
        var gm = GameManager.Instance!;
        return new Result(runtime.ExitCode, lines, before, PrefsManager.PlayerCash, PrefsManager.UnlockedLevel, gm.totalLevelEarning, (int[])gm.TallyBonuses.Clone(),
            run.LogLines, terminal.ToString());
    }

    [GeneratedRegex(@"^level (\d+) complete: earned (\d+), cash (\d+), stars ([123])$")]
    private static partial Regex Closing();

    [Fact]
    public void Autoplay_FirstLevelFreshStore_PaysFourAndUnlocksNext()
    {
        var r = Play(0);
        Assert.True(r.ExitCode == 0, string.Join("\n", r.Lines));
        Assert.Equal(1500, r.CashBefore);
        Assert.Equal(1504, r.CashAfter);
        Assert.Equal(1, r.Unlocked);
        var m = Closing().Match(r.Lines[^1]);
        Assert.True(m.Success, r.Lines[^1]);
        Assert.Equal("0", m.Groups[1].Value);
        Assert.Equal("4", m.Groups[2].Value);
        Assert.Equal("1504", m.Groups[3].Value);
        var stands = LevelFiles.LoadAll(LevelFiles.DefaultFolder)[0].Stands.Count;
        Assert.Equal(stands, r.Lines.Count(l => l.StartsWith("stop ", StringComparison.Ordinal)));
        // Printed once: the log keeps the stop and closing lines for game.log, off the terminal.
        Assert.Equal(stands + 1, r.LogLines.Count(l => l.StartsWith("stop ", StringComparison.Ordinal) || l == r.Lines[^1]));
        Assert.DoesNotContain("stop 1/", r.Terminal);
        Assert.DoesNotContain("complete:", r.Terminal);
    }

    [Fact]
    public void Autoplay_SecondLevel_CashGainWithinBonusBounds()
    {
        var r = Play(1, bus: 1, prefs: p => p.SetInt("UnlockedLevel", 1));
        Assert.True(r.ExitCode == 0, string.Join("\n", r.Lines));
        var gain = r.CashAfter - r.CashBefore;
        var drop = r.Earnings + 1;
        Assert.True(r.Earnings > 0);
        Assert.InRange(gain - drop, 301 + 501 + 1001, 500 + 800 + 2000);
        Assert.Equal(drop, r.Bonuses[2]);
        Assert.Equal(2, r.Unlocked);
        Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"earned {gain},"), r.Lines[^1]);
    }

    // Every level with the bus of its row (seed 1, as a demo run).
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void Autoplay_EveryLevel_Completes(int level)
    {
        var r = Play(level, bus: level % BusCatalog.Buses.Count);
        Assert.True(r.ExitCode == 0, string.Join("\n", r.Lines));
        Assert.Matches(Closing(), r.Lines[^1]);
        Assert.Equal(LevelFiles.LoadAll(LevelFiles.DefaultFolder)[level].Stands.Count, r.Lines.Count(l => l.StartsWith("stop ", StringComparison.Ordinal)));
    }

    // The busiest traffic the pool allows, on the levels whose routes meet the most of it at
    // junctions and once led to standoffs with cars (bench/autoplay-soak.sh runs every level
    // with every bus and several seeds; these rows keep CI short).
    [Theory]
    [InlineData(6, 1, 1)]
    [InlineData(7, 3, 3)]
    [InlineData(8, 0, 1)]
    public void Autoplay_MaxTraffic_Completes(int level, int bus, long seed)
    {
        var r = Play(level, bus, seed, traffic: Game.Traffic.TrafficPool.MaxDensity);
        Assert.True(r.ExitCode == 0, string.Join("\n", r.Lines));
        Assert.Matches(Closing(), r.Lines[^1]);
    }

    // A key or a click of the player's own (not the driver's fingers) hands the bus back.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Autoplay_WindowPlayerInput_HandsControlBack(bool key)
    {
        var options = new GameOptions { Headless = true, Seed = 1, Autoplay = true, Level = 0 };
        using var run = new HeadlessRun(GameSetup.CreateRuntime(options, null, new Log { WriteToStandardError = false }));
        var runtime = run.Runtime;
        var lines = new List<string>();
        if (options.Level is { } level) PrefsManager.CurrentGameLevel = level;
        AutopilotSetup.Install(runtime, quitWhenDone: false, lines.Add);
        run.Load(runtime.Scenes.IndexOf(AutopilotSetup.LevelScene));
        run.Frames(240);
        var driver = runtime.FindObjectOfType<Autopilot>()!;
        Assert.True(driver.Enabled);
        Assert.True(GameManager.Instance!.ActiveVehicle!.Speed > 1f);
        if (key) runtime.Input.PressKey(KeyCode.W);
        else runtime.Input.PointerDown(1, new System.Numerics.Vector2(640, 200));
        run.Frames(2);
        Assert.False(driver.Enabled);
        Assert.Contains("autopilot off: the player drives", lines);
        Assert.Equal(0, runtime.ExitCode);
        // The driver's pedal is let go: only the player's key is left, two frames into its press.
        var pedal = runtime.Input.Settings;
        Assert.Equal(key ? pedal.KeyPedalStart + pedal.KeyPedalRise / 60f : 0f, runtime.Input.GetAxis("Vertical"), 3);
    }
}
