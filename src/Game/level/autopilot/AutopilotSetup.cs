using Engine.Core;
using Game.Core;

namespace Game.Level.Autopilot;

/// <summary>Starts a run straight in the level scene, with the chosen level and bus, and the demo driver if asked.</summary>
public static class AutopilotSetup
{
    public const string LevelScene = "Gameplay";

    /// <summary>Stores the chosen level and bus and returns the build index to start in.</summary>
    public static int Prepare(Runtime runtime, GameOptions options, Action<string>? print)
    {
        if (options.Level is { } level) PrefsManager.CurrentGameLevel = level;
        if (options.Bus is { } bus) PrefsManager.PlayerCurrentBus = bus;
        if (options.Autoplay) Install(runtime, quitWhenDone: options.Headless, print);
        return runtime.Scenes.IndexOf(LevelScene);
    }

    /// <summary>Puts the demo driver into every level scene that loads. A run that never completes ends with code 1.</summary>
    public static void Install(Runtime runtime, bool quitWhenDone, Action<string>? print)
    {
        runtime.ExitCode = 1;
        runtime.Scenes.SceneLoaded += scene =>
        {
            if (scene.Name != LevelScene) return;
            var driver = scene.CreateObject("Autopilot").AddComponent<Autopilot>();
            driver.Print = print;
            driver.QuitWhenDone = quitWhenDone;
            driver.HandBackOnInput = !quitWhenDone;
            driver.Controls = new OnScreenControls(runtime);
            driver.Routes = FindRoutes(scene);
        };
    }

    private static AutopilotRoutes? FindRoutes(Scene scene)
    {
        foreach (var root in scene.Roots)
            if (root.GetComponentInChildren<AutopilotRoutes>(includeInactive: true) is { } routes) return routes;
        return null;
    }
}
