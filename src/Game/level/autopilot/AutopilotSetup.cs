using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Core;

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
            if (!quitWhenDone) driver.demoLabel = DemoLabel(scene);
        };
    }

    /// <summary>A label over the whole screen that says the game is driving itself, and how to take over.</summary>
    private static GameObject DemoLabel(Scene scene)
    {
        var root = scene.CreateObject("Demo Label");
        root.AddComponent<Canvas>().SortOrder = 4;
        var panel = root.AddComponent<Image>();
        panel.Anchor(Vector2.Zero, new Vector2(16f, 178f), new Vector2(250f, 70f)); // under the figures
        panel.Color = new Color(0.75f, 0.12f, 0.1f, 0.88f);
        panel.RaycastTarget = false;
        var title = scene.CreateObject("Demo Title", root.Transform).AddComponent<Text>();
        title.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 2f), new Vector2(240f, 40f));
        (title.Value, title.FontSize, title.Font) = (Texts.Get("demo.title"), 34f, UiFont.Bold);
        var hint = scene.CreateObject("Demo Hint", root.Transform).AddComponent<Text>();
        hint.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(240f, 26f));
        (hint.Value, hint.FontSize) = (Texts.Get("demo.hint"), 18f);
        return root;
    }

    private static AutopilotRoutes? FindRoutes(Scene scene)
    {
        foreach (var root in scene.Roots)
            if (root.GetComponentInChildren<AutopilotRoutes>(includeInactive: true) is { } routes) return routes;
        return null;
    }
}
