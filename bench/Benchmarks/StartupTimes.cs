using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Game;
using Game.Frontend;

namespace Benchmarks;

/// <summary>
/// Start-up and load times in a window: the process starts in the menu, half a second later
/// DRIVE is pressed (with the first bus), and the run ends a second into the level. Prints the
/// log's first-frame lines: the menu's load and its time after the process started, and the
/// level's load and its time after DRIVE (which includes the loading panel's own wait of two
/// seconds). usage: startup (run under xvfb-run on a machine without a display)
/// </summary>
public static class StartupTimes
{
    public static int Run(string[] args)
    {
        if (!WindowHost.DisplayAvailable) throw new InvalidOperationException("startup needs a display: run it under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("busgame-startup-");
        try
        {
            using var runtime = GameSetup.CreateRuntime(new GameOptions(), dir.FullName);
            runtime.Log.WriteToStandardError = false;
            var lines = new List<string>();
            runtime.Log.Line += l =>
            {
                if (l.Contains("first frame of", StringComparison.Ordinal)) lines.Add(l);
            };
            var frames = 0;
            var pressed = false;
            void OnFrame(Runtime rt)
            {
                frames++;
                if (!pressed && frames == 30 && MenuManager.Instance is { } menu)
                {
                    // PLAY, the first level, then DRIVE, as a player taps them.
                    pressed = true;
                    menu.StartGame();
                    menu.SelectLevel();
                    var buttons = new List<Button>();
                    rt.FindObjectsOfType(buttons);
                    buttons.Single(b => b.GameObject.Name == "button DRIVE").Press();
                }
                if (rt.Scenes.ActiveScene?.Name == "Gameplay" && lines.Count >= 2 && ++frames > 90) rt.App.Quit();
            }
            WindowHost.FrameDrawn += OnFrame;
            try
            {
                var garage = runtime.Scenes.IndexOf("garage");
                WindowHost.Run(runtime, new HostOptions { Title = "startup benchmark", Seconds = 30 }, rt => rt.Scenes.LoadImmediately(garage));
            }
            finally
            {
                WindowHost.FrameDrawn -= OnFrame;
            }
            foreach (var l in lines) Console.WriteLine(l);
            return lines.Count >= 2 ? 0 : 1;
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
