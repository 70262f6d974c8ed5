using Engine.Core;
using Engine.Rendering;
using Engine.Store;
using Game.Core;
using Game.Frontend;
using Game.Scenes;
using Game.Traffic;

namespace Game;

/// <summary>Builds a runtime with the game's scenes, resources and stored state.</summary>
public static class GameSetup
{
    /// <summary>The build list in order; index 0 starts the game.</summary>
    public static IReadOnlyList<SceneDefinition> BuildList() =>
        [new SplashScene(), new ConsentScene(), new GarageScene(), new GameplayScene()];

    /// <summary>Creates the runtime; with a data folder the store and game.log live there, else in memory.</summary>
    public static Runtime CreateRuntime(GameOptions options, string? dataDir, Log? log = null)
    {
        log ??= new Log();
        if (dataDir is not null) log.OpenFile(Path.Combine(dataDir, "game.log"));
        GameLinks.Current = GameLinks.Load(GameLinks.DefaultPath, log);
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed,
            Headless = options.Headless,
            DataDir = dataDir,
            Log = log,
            ApplicationId = GameLinks.Current.ApplicationId,
        });
        if (dataDir is not null) runtime.Prefs = PrefStore.Open(dataDir, log);
        PrefsManager.Store = runtime.Prefs;
        // The window's anti-aliasing is chosen when it opens: apply the stored quality first.
        var quality = runtime.Prefs.GetInt("QualitySettings", 1);
        runtime.Quality.Level = quality >= 0 && quality < QualitySettings.Levels.Length ? quality : 1;
        ResolutionSetting.ApplyStored(runtime.Prefs, runtime);
        // One pool for the process: each run states its own hold (or none).
        Game.Traffic.TrafficPool.Shared.Fixed = options.Traffic;
        foreach (var def in BuildList()) runtime.Scenes.Add(def);
        return runtime;
    }

    /// <summary>Build index of a scene given by name or number, or −1.</summary>
    public static int FindScene(Runtime runtime, string? scene)
    {
        if (scene is null) return 0;
        if (int.TryParse(scene, out var index)) return index >= 0 && index < runtime.Scenes.BuildCount ? index : -1;
        return runtime.Scenes.IndexOf(scene);
    }
}
