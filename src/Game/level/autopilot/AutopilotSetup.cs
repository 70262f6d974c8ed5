using Engine.Core;

namespace Game.Level.Autopilot;

/// <summary>The demo driver's part of a run started straight in the level scene.</summary>
public static class AutopilotSetup
{
    public const string LevelScene = "Gameplay";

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
