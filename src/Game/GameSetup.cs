using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Store;
using Game.ClassicMenu;
using Game.Content;
using Game.Core;
using Game.Frontend;
using Game.Level;
using Game.Level.Autopilot;
using Game.Scenes;

namespace Game;

/// <summary>Builds a runtime with the game's scenes, resources and stored state.</summary>
public static class GameSetup
{
    /// <summary>
    /// The build list in order; index 0 starts the game. The classic menu's routes follow it. The
    /// level files come from <paramref name="levelFolder"/> when given, else the shipped ones.
    /// </summary>
    public static IReadOnlyList<SceneDefinition> BuildList(string? levelFolder = null) =>
        [new SplashScene(), new ConsentScene(), new GarageScene { LevelFolder = levelFolder }, new GameplayScene { LevelFolder = levelFolder },
         new ClassicScene(), .. ClassicScene.LevelScenes(ClassicRoutes.ShippedFiles())];

    /// <summary>
    /// Creates the runtime; with a data folder the store and game.log live there, else in memory.
    /// The words are <paramref name="texts"/> when given, else the language the options name over
    /// English, else English.
    /// </summary>
    public static Runtime CreateRuntime(GameOptions options, string? dataDir, Log? log = null, StringTable? texts = null)
    {
        log ??= new Log();
        if (dataDir is not null) log.OpenFile(Path.Combine(dataDir, "game.log"));
        log.Info(GameInfo.NameAndVersion);
        var links = GameLinks.LoadShipped(log);
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed,
            Headless = options.Headless,
            DataDir = dataDir,
            Log = log,
            ApplicationId = links.ApplicationId,
        });
        if (dataDir is not null) runtime.Prefs = PrefStore.Open(dataDir, log);
        texts ??= options.Language is { } language ? StringTable.Load(AssetLocator.Default, language, log) : null;
        RunState.Reset(runtime.Prefs, links, options.Traffic, texts);
        // The player's keys, steering, volumes and sound switch from the first frame on, whichever scene comes first.
        ControlKeys.Current.Feed(runtime.Input);
        ControlsPage.ApplyStored(runtime.Input.Settings, runtime.Prefs);
        SoundPage.ApplyStored(runtime);
        SaveWarning.Install(runtime);
        // The display stays on for the whole run, whichever scene the run starts in.
        runtime.App.KeepAwake = true;
        // The stored quality and resolution are in place before the first frame is drawn.
        var quality = runtime.Prefs.Get(PrefKeys.QualitySettings);
        runtime.Quality.Level = quality >= 0 && quality < QualitySettings.Levels.Length ? quality : PrefKeys.QualitySettings.Default;
        ResolutionSetting.ApplyStored(runtime.Prefs, runtime);
        Game.Ads.AdsSetup.Install(runtime, options.Ads);
        foreach (var def in BuildList(options.LevelFolder)) runtime.Scenes.Add(def);
        return runtime;
    }

    /// <summary>Where a window host keeps the window's mode, place and pacing: the run's store.</summary>
    public static IWindowMemory WindowMemory(Runtime runtime) => new WindowPrefs(runtime);

    /// <summary>
    /// A run started straight in the level scene: stores the chosen level and bus, puts in the
    /// demo driver if asked, and returns the level scene's build index.
    /// </summary>
    public static int PrepareLevelStart(Runtime runtime, GameOptions options, Action<string>? print)
    {
        if (options.Level is { } level) PrefsManager.CurrentGameLevel = level;
        if (options.Bus is { } bus) PrefsManager.PlayerCurrentBus = bus;
        if (options.Autoplay) AutopilotSetup.Install(runtime, quitWhenDone: options.Headless, print);
        return runtime.Scenes.IndexOf(AutopilotSetup.LevelScene);
    }

    /// <summary>Build index of a scene given by name or number, or −1.</summary>
    public static int FindScene(Runtime runtime, string? scene)
    {
        if (scene is null) return 0;
        if (int.TryParse(scene, out var index)) return index >= 0 && index < runtime.Scenes.BuildCount ? index : -1;
        return runtime.Scenes.IndexOf(scene);
    }
}
