/*
 * Keeps the words on the screens and the string table in step, from three sides. A headless walk
 * through the game lets Sweep compare the text of every label with what the table has handed out;
 * a partial German table must show over the English one; and the keys quoted in the source must
 * equal those in the English file. The walk depends on its order, as each screen is reached from
 * the one before, and it uses static instances such as MenuManager.Instance, which exist only once
 * their scene is loaded.
 */
using System.Text.RegularExpressions;
using Engine.Ads;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Game.ClassicMenu;
using Game.Content;
using Game.Core;
using Game.Frontend;
using Game.Level;
using Game.Level.Autopilot;

namespace Game.Tests;

/// <summary>
/// The words on the screens come from the string table: a walk through every screen with the
/// table recording what it hands out, and the shipped English file against the code's keys.
/// </summary>
[Collection("Frontend")]
public sealed partial class ShippingTextsTests
{
    // A run of two letters or more: a word, which a translation would have to change.
    [GeneratedRegex(@"\p{L}{2,}")]
    private static partial Regex Word();

    // A quoted name that reads like a key: small letters, digits and '_' in parts between dots.
    [GeneratedRegex(@"""([a-z][a-z0-9_]*(?:\.[a-z0-9_]+)+)""")]
    private static partial Regex QuotedKey();

    /// <summary>
    /// Split strings are tried against the whole text, so a single space does not separate: "12 km"
    /// stays one piece and must pass as a whole.
    /// </summary>
    private static readonly string[] Pieces = [" / ", "   ", ", "];

    /// <summary>Names the level files give (levels and their stands): data, not the game's own words.</summary>
    private static HashSet<string> DataNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var level in LevelFiles.LoadShipped())
        {
            names.Add(level.Name);
            foreach (var stand in level.Stands) names.Add(stand.Name);
        }
        return names;
    }

    /// <summary>
    /// Gathers the strays over the whole walk. The table's HandedOut set must be assigned before
    /// the first Look, since Check reads it without a null test.
    /// </summary>
    private sealed class Sweep(HeadlessRun run, StringTable table)
    {
        private readonly HashSet<string> data = DataNames();
        private readonly List<Text> texts = new();
        private readonly List<Dropdown> dropdowns = new();

        /// <summary>
        /// Sorted and free of duplicates, so the failure message reads the same from run to run.
        /// </summary>
        public SortedSet<string> Strays { get; } = new(StringComparer.Ordinal);

        /// <summary>Every label of the loaded scenes, shown or not, and every dropdown's options.</summary>
        public void Look(string where)
        {
            run.Runtime.FindObjectsOfType(texts, includeInactive: true);
            foreach (var t in texts) Check(t.Value, where, t.GameObject);
            run.Runtime.FindObjectsOfType(dropdowns, includeInactive: true);
            foreach (var d in dropdowns)
                foreach (var option in d.Options) Check(option, where, d.GameObject);
        }

        private void Check(string text, string where, GameObject on)
        {
            // The whole text is tried before it is split, so a sentence from the table that has a
            // comma in it passes here.
            if (text.Length == 0 || table.HandedOut!.Contains(text) || data.Contains(text)) return;
            // Key captions are key names strung together ("↑ / W"); each name must pass on its own.
            foreach (var piece in text.Split(Pieces, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                // A piece without two letters in a row needs no translation: "↑", "W" and "120"
                // pass, while "km" must come from the table or the level data.
                if (table.HandedOut!.Contains(piece) || data.Contains(piece) || !Word().IsMatch(piece)) continue;
                Strays.Add($"{where}: '{text}' on {Path(on)}");
                // One report per label is enough, and it already quotes the full text.
                return;
            }
        }

        private static string Path(GameObject o)
        {
            var path = o.Name;
            // Parents are put in front while climbing, which gives a path from the root down, such
            // as canvas/panel/label.
            for (var t = o.Transform.Parent; t is not null; t = t.Parent) path = t.GameObject.Name + "/" + path;
            return path;
        }
    }

    private static void CloseAds(HeadlessRun run)
    {
        // The close button can be null while an ad is showing, so it is looked for again on each
        // frame. The bound of 1200 frames keeps an ad that never closes from hanging the test.
        for (var i = 0; i < 1200 && run.Runtime.Ads.IsShowing; i++)
        {
            if (run.Runtime.Ads.CloseButton is { } close) close.OnClick.Invoke();
            run.Frames(1);
        }
    }

    /// <summary>
    /// Inactive objects count, because pages such as the settings are found first and switched on
    /// afterwards. Nothing found gives null, which fails at the first use.
    /// </summary>
    private static T Find<T>(HeadlessRun run) where T : class => run.Runtime.FindObjectOfType<T>(includeInactive: true)!;

    [Fact]
    public void EveryScreen_ShowsOnlyWordsFromTheTable()
    {
        var log = new Log { WriteToStandardError = false };
        var table = StringTable.Load(AssetLocator.Default, StringTable.English, log);
        // Set before the runtime is created, or words handed out during its setup would later
        // count as strays.
        table.HandedOut = new HashSet<string>(StringComparer.Ordinal);
        using var run = new HeadlessRun(GameSetup.CreateRuntime(new GameOptions { Headless = true, Ads = AdMode.Fill }, null, log, table));
        run.Runtime.App = new RecordingApp();
        var sweep = new Sweep(run, table);

        run.Load(0);
        run.Frames(30);
        sweep.Look("splash");
        // Frames are counted at 60 a second, so this sits out the splash screen's wait before the
        // consent screen is read.
        run.Frames(60 * Scenes.SplashScene.WaitSeconds);
        sweep.Look("consent");
        // The consent page has to be accepted and any ad closed before the menu is used.
        Find<PrivacyPolicy>(run).Accept();
        run.Frames(5);
        CloseAds(run);
        var menu = MenuManager.Instance!;
        // Both popups are opened by hand, as the walk would not meet them by itself, and are
        // closed again after the look.
        menu.GameRatePopUp();
        menu.popupRewarded!.SetActive(true);
        run.Frames(2);
        sweep.Look("menu");
        menu.popupRewarded.SetActive(false);
        menu.popupRate!.SetActive(false);

        Find<GameSetting>(run).GameObject.SetActive(true);
        var controls = Find<ControlsPage>(run);
        controls.GameObject.SetActive(true);
        run.Frames(2);
        // Done before the look, so the captions are read as they stand after a reset.
        controls.ResetDefaults();
        sweep.Look("settings");
        controls.GameObject.SetActive(false);
        Find<GameSetting>(run).GameObject.SetActive(false);

        menu.StartGame();
        run.Frames(2);
        sweep.Look("levels");
        menu.SelectLevel();
        run.Frames(5);
        var garage = Find<VehiclePurchase>(run);
        // The popup is asked for on the next vehicle; afterwards it is hidden and the choice is
        // moved back, before the level starts.
        garage.NextVehicle(true);
        garage.BuyVehiclePopUp();
        run.Frames(2);
        sweep.Look("garage");
        garage.NotEnoughMoney!.SetActive(false);
        garage.NextVehicle(false);

        // The level as the demo drives it: the demo label, the guide on the way to the first bay.
        AutopilotSetup.Install(run.Runtime, quitWhenDone: false, null);
        menu.LoadLevel();
        run.Frames(200);
        CloseAds(run);
        // Stops the walk if the level did not load; otherwise the looks below would sweep another
        // screen and pass for the wrong reason.
        Assert.Equal(AutopilotSetup.LevelScene, run.Scene.Name);
        run.Frames(60 * 20);
        sweep.Look("level");
        var gm = GameManager.Instance!;
        gm.GamePaused();
        run.Frames(2);
        sweep.Look("pause");
        // The pause is lifted first, so that completing the level and the frames after it run in a
        // game that is not paused.
        gm.GameResume();
        gm.LevelComplete();
        run.Frames(60);
        CloseAds(run);
        // The tally gets 15 seconds of frames after any ad is gone, so its labels have their late
        // values when they are read.
        run.Frames(60 * 15);
        RatingManager.Instance?.UserRating(4);
        sweep.Look("tally");

        run.Runtime.Scenes.LoadImmediately(run.Runtime.Scenes.IndexOf(ClassicRoutes.MenuScene));
        run.Frames(30);
        var classic = Find<MainMenu>(run);
        // Goes by the enum, so a panel added there is swept without a change here.
        foreach (var panel in Enum.GetValues<MainMenu.Panels>())
        {
            classic.CurrentPanel((int)panel);
            run.Frames(30);
            sweep.Look("classic " + panel);
        }
        run.Runtime.Ads.Interstitial.Show();
        run.Frames(30);
        sweep.Look("interstitial");
        CloseAds(run);
        run.Runtime.Ads.Rewarded.Show();
        run.Frames(30);
        sweep.Look("rewarded");
        // Thirty seconds of frames let the rewarded ad play on, so the words it shows later are
        // read as well as its first ones.
        run.Frames(60 * 30);
        sweep.Look("rewarded, watched");
        CloseAds(run);

        // The message lists every stray at once, with its screen and object path, so one run is
        // enough to find them all.
        Assert.True(sweep.Strays.Count == 0, "words not from the table:\n" + string.Join("\n", sweep.Strays));
        Assert.Empty(table.Missing);
    }

    [Fact]
    public void Translation_OverTheEnglishOne_IsWhatTheLevelShows()
    {
        var log = new Log { WriteToStandardError = false };
        // Only two keys are translated; Texts.Shipped stands behind them for the others, which is
        // why ABOARD is expected below.
        var german = StringTable.Parse("hud.speed = TEMPO\npause.title = PAUSE\n", "de", log, "de.txt", Texts.Shipped);
        using var run = new HeadlessRun(GameSetup.CreateRuntime(new GameOptions { Headless = true, Ads = AdMode.Off }, null, log, german));
        run.Load(GameSetup.PrepareLevelStart(run.Runtime, new GameOptions { Level = 0 }, null));
        run.Frames(5);
        // The pause page is opened so that its title is among the texts collected below.
        GameManager.Instance!.GamePaused();
        run.Frames(2);
        var shown = new List<Text>();
        run.Runtime.FindObjectsOfType(shown);
        var values = shown.Select(t => t.Value).ToList();
        Assert.Contains("TEMPO", values);
        Assert.Contains("PAUSE", values);
        Assert.Contains("ABOARD", values); // not translated yet: English
        Assert.DoesNotContain("SPEED", values);
    }

    [Fact]
    public void EnglishFile_HoldsEveryKeyTheCodeNames_AndNoOther()
    {
        var root = RepositoryFolder.Find();
        var english = StringTable.Parse(File.ReadAllText(Path.Combine(root, "assets", StringTable.Folder, StringTable.FileName(StringTable.English))), "en", null, "en.txt");
        var keys = english.Keys.ToHashSet(StringComparer.Ordinal);
        // The family is the part before the first dot, "hud" for "hud.speed". Every key needs a
        // dot, or IndexOf gives -1 and the range throws.
        var families = keys.Select(k => k[..k.IndexOf('.')]).ToHashSet(StringComparer.Ordinal);

        // Keys the code writes out; file names share the look ("game.log", "ads.json") and are left out.
        var named = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            // Build output is skipped, so that generated code cannot add names that the sources do
            // not hold.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            foreach (Match m in QuotedKey().Matches(File.ReadAllText(file)))
            {
                var name = m.Groups[1].Value;
                // "hud.speed" counts because the file has a hud family; a dotted name of an
                // unknown family is not taken for a key, and a file ending rules a name out even
                // if its family is known.
                if (families.Contains(name[..name.IndexOf('.')]) && !Regex.IsMatch(name, @"\.(log|lock|json|txt|db|png|ttf)$")) named.Add(name);
            }
        }
        // The controls' names are made from the controls themselves.
        foreach (var control in DrivingBindings.Controls) named.Add(control.TextKey);

        // Keeps what is in just one of the sets: {a.x, b.y} against {a.x, c.z} leaves b.y and c.z.
        named.SymmetricExceptWith(keys);
        Assert.Empty(named); // left: keys the file lacks, or keys nothing asks for
    }
}
