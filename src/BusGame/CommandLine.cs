/*
 * Turns the argument list into a GameOptions in one pass from left to right. Parse collects values
 * in a Builder and passes each option's text to a small checker, which returns the converted value
 * or throws a FormatException whose message is ready for the user. Parse catches that exception
 * and returns its message, so a bad value ends parsing at the first mistake. Bus and traffic
 * limits are checked here, but a level number is only checked for its form, because the level
 * catalogue is loaded later by Program.Run.
 */
using System.Globalization;
using Engine.Ads;
using Engine.Core;
using Game;
using Game.Traffic;

namespace BusGame;

/// <summary>Parses the command line into <see cref="GameOptions"/>; a bad option is reported, never guessed at.</summary>
public static class CommandLine
{
    /// <summary>
    /// The limits and defaults in this text are typed by hand: a change to TrafficPool.MaxDensity
    /// or to the Builder's starting seed must be repeated here.
    /// </summary>
    public const string Usage = """
        usage: BusGame [options]
          --headless          run without a window, audio or GPU, 1/60 s a frame, as fast as possible
          --frames N          stop after N frames
          --seconds S         stop after S seconds of game time
          --scene NAME|INDEX  start in this scene (default: the first of the build): splash 0, consent 1,
                              garage 2 (the menu), Gameplay 3, classic 4 (the classic menu)
          --data-dir DIR      keep prefs.db and game.log in DIR (also: BUSGAME_DATA_DIR)
          --seed N            seed of the random source (default 1)
          --screenshot FILE   window: save a PNG of the last frame before exit
          --stats             print frame statistics at exit
          --fullscreen        start in fullscreen (F11 toggles)
          --autoplay          the demo driver plays the level; headless, exit code 0 once it completes
          --level N           start straight in the level scene with level N (from 0)
          --bus B             ... and with bus B (from 0)
          --traffic N         hold the traffic density at N cars (0 to 60) whatever the settings say
          --ads MODE          ads for this run: fill (every ad plays), nofill (none loads), fail (all fail), off (none at all)
          --language CODE     the game's texts in this language: assets/strings/CODE.txt over the English ones
          --version           print the game's version
          --help              show this text
        """;

    /// <summary>The options, or an error message (null options) for a bad command line; or a request for help or the version.</summary>
    public static (GameOptions? Options, string? Error, bool Help, bool Version) Parse(IReadOnlyList<string> args)
    {
        // An option given twice overwrites its earlier value: --seed 2 --seed 5 leaves 5.
        var o = new Builder();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Advances the loop's own index, so the value is not read again as an option. It is
            // taken as it stands, even with a leading dash, which is what lets --seed -5 work.
            string Next()
            {
                if (i + 1 >= args.Count) throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    // Help and version return at once, leaving later arguments unread: --help
                    // --bogus shows the help, while --bogus --help reports the unknown option.
                    case "--help" or "-h": return (null, null, true, false);
                    case "--version": return (null, null, false, true);
                    case "--headless": o.Headless = true; break;
                    case "--stats": o.Stats = true; break;
                    case "--fullscreen": o.Fullscreen = true; break;
                    case "--frames": o.Frames = PositiveLong(a, Next()); break;
                    case "--seconds": o.Seconds = PositiveDouble(a, Next()); break;
                    case "--scene": o.Scene = Next(); break;
                    case "--data-dir": o.DataDir = NonEmpty(a, Next()); break;
                    case "--seed": o.Seed = Long(a, Next()); break;
                    case "--screenshot": o.Screenshot = Next(); break;
                    case "--autoplay": o.Autoplay = true; break;
                    case "--level": o.Level = NonNegativeInt(a, Next()); break;
                    case "--bus": o.Bus = BusNumber(a, Next()); break;
                    case "--traffic": o.Traffic = Density(a, Next()); break;
                    case "--ads": o.Ads = Ads(a, Next()); break;
                    case "--language": o.Language = Language(a, Next()); break;
                    default: return (null, $"unknown option: {a}", false, false);
                }
            }
            catch (FormatException e)
            {
                // The checkers put the option's name into the message, so nothing is added here.
                return (null, e.Message, false, false);
            }
        }
        return (o.Build(), null, false, false);
    }

    /// <summary>
    /// Accepts a leading sign. A number too large for a long fails TryParse and gets the same
    /// message as text that is no number.
    /// </summary>
    private static long Long(string name, string v) =>
        long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw new FormatException($"{name} needs a whole number, got '{v}'");

    /// <summary>
    /// NumberStyles.None admits digits only, so -1, +1 and a padded number all fail to parse and no
    /// separate test for negatives is needed.
    /// </summary>
    private static int NonNegativeInt(string name, string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : throw new FormatException($"{name} needs a whole number from 0, got '{v}'");

    private static string NonEmpty(string name, string v) =>
        !string.IsNullOrWhiteSpace(v) ? v : throw new FormatException($"{name} needs a folder, got an empty name");

    /// <summary>
    /// The count is an exclusive limit: with 4 buses, 3 passes and 4 is refused. The limit comes
    /// from the catalogue, so adding a bus needs no change here.
    /// </summary>
    private static int BusNumber(string name, string v)
    {
        var n = NonNegativeInt(name, v);
        var count = Game.Content.BusCatalog.Buses.Count;
        return n < count ? n : throw new FormatException($"{name} needs a bus from 0 to {count - 1}, got '{v}'");
    }

    /// <summary>
    /// Unlike the bus count, MaxDensity is itself an allowed value, hence the &lt;= below.
    /// </summary>
    private static int Density(string name, string v)
    {
        var n = NonNegativeInt(name, v);
        return n <= Game.Traffic.TrafficPool.MaxDensity ? n : throw new FormatException($"{name} needs a number from 0 to {Game.Traffic.TrafficPool.MaxDensity}, got '{v}'");
    }

    private static string Language(string name, string v) =>
        StringTable.IsLanguageCode(v) ? v : throw new FormatException($"{name} needs a language code such as de or pt-br, got '{v}'");

    /// <summary>
    /// The match is exact and in lower case, so "Fill" is refused.
    /// </summary>
    private static AdMode Ads(string name, string v) => v switch
    {
        "fill" => AdMode.Fill,
        "nofill" => AdMode.NoFill,
        "fail" => AdMode.Fail,
        "off" => AdMode.Off,
        _ => throw new FormatException($"{name} needs fill, nofill, fail or off, got '{v}'"),
    };

    /// <summary>
    /// Zero is refused because Frames holds 0 when the option was not given.
    /// </summary>
    private static long PositiveLong(string name, string v)
    {
        var n = Long(name, v);
        return n > 0 ? n : throw new FormatException($"{name} needs a number above 0, got '{v}'");
    }

    /// <summary>
    /// TryParse also accepts NaN and Infinity: d &gt; 0 rejects the first and IsFinite the second.
    /// The invariant culture makes 0.5 parse the same on a system that writes decimals with a
    /// comma.
    /// </summary>
    private static double PositiveDouble(string name, string v) =>
        double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d > 0 && double.IsFinite(d)
            ? d
            : throw new FormatException($"{name} needs a number of seconds above 0, got '{v}'");

    private sealed class Builder
    {
        public bool Headless, Stats, Fullscreen, Autoplay;
        /// <summary>
        /// Nullable because 0 is a valid level, bus and density; null alone means the option was
        /// not given.
        /// </summary>
        public int? Level, Bus, Traffic;
        public AdMode? Ads;
        public long Frames, Seed = 1;
        public double Seconds;
        public string? Scene, DataDir, Screenshot, Language;

        /// <summary>
        /// A new option needs a field above, a case in Parse and a copy here; without the copy its
        /// parsed value never reaches GameOptions.
        /// </summary>
        public GameOptions Build() => new()
        {
            Headless = Headless, Stats = Stats, Fullscreen = Fullscreen, Frames = Frames, Seed = Seed,
            Seconds = Seconds, Scene = Scene, DataDir = DataDir, Screenshot = Screenshot,
            Autoplay = Autoplay, Level = Level, Bus = Bus, Traffic = Traffic, Ads = Ads, Language = Language,
        };
    }
}
