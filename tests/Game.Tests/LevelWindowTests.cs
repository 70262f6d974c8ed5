using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Game.Level;

namespace Game.Tests;

/// <summary>
/// The level in a real window: the horn button sits clear of the map and the other controls, a
/// wheel on the pavement puts its note on screen, and the H key held down for real (xdotool)
/// sounds the horn. Screenshots of both stay behind for a look.
/// </summary>
[Collection("Frontend")]
public sealed class LevelWindowTests
{
    public static string ShotFolder => Path.Combine(Path.GetTempPath(), "busgame-level-shots");

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 600)]
    public void Window_HornKeyAndPavementNote_RealInput(int width, int height)
    {
        Skip.IfNot(WindowHost.DisplayAvailable, "no display: run ./test.sh, which starts a virtual one when xvfb-run is installed");
        Skip.IfNot(XDo.Installed, "xdotool is not installed (apt-get install xdotool)");
        Directory.CreateDirectory(ShotFolder);
        var prefix = width + "x" + height + "-";
        var walk = new Walk(Path.Combine(ShotFolder, prefix));
        walk.Run(new HostOptions { Title = GameInfo.Title, Seconds = 120, Width = width, Height = height },
            rt => rt.Scenes.LoadImmediately(rt.Scenes.IndexOf("Gameplay")), prepare: rt => rt.Prefs.SetString("privacyPolicy", "IsRead"));
        Assert.Equal(["note", "horn"], walk.Shots.Select(p => Path.GetFileNameWithoutExtension(p)[prefix.Length..]));
        Screenshots.AssertDrawnAndDifferent(walk.Shots);
    }

    private sealed class Walk(string shotPrefix) : WindowWalk(shotPrefix, "settle")
    {
        private int frames;
        private double pressedAt;

        public override void Step(Runtime rt)
        {
            frames++;
            var gm = GameManager.Instance;
            switch (stage)
            {
                case "settle" when rt.Scenes.ActiveScene?.Name == "Gameplay" && gm?.ActiveBus is not null && frames > 60:
                    if (!Expect(rt, Clear(rt), "the horn button or the notes overlap another control or the map")) return;
                    // Wheels up on the pavement beside the first stand's bay.
                    LevelSceneTests.Park(gm);
                    var bus = gm.ActiveBus.Transform;
                    bus.Position += bus.Right * 2.8f;
                    Next("note");
                    break;
                case "note" when LevelNotes.Instance?.Showing(0) == DrivingNotes.Pavement && frames > 5:
                    Shot(rt, "note");
                    var window = XDo.Window(GameInfo.Title);
                    if (!Expect(rt, window.Length > 0, "no window to type into")) return;
                    XDo.Run("windowfocus", "--sync", window);
                    XDo.Run("keydown", "h");
                    pressedAt = rt.Time.UnscaledTime;
                    Next("hold");
                    break;
                // Held for at least 30 ms and two frames: a press and release between two frames would be lost.
                case "hold" when frames >= 2 && rt.Time.UnscaledTime - pressedAt >= 0.03:
                    XDo.Run("keyup", "h");
                    Next("sounding");
                    break;
                case "sounding" when BusHorn.Instance?.hornSource is { IsPlaying: true }:
                    Shot(rt, "horn");
                    stage = "done";
                    rt.App.Quit();
                    break;
                case "sounding" when frames > 30:
                    Fail(rt, "H held down did not sound the horn");
                    break;
            }
            if (stage != "done" && rt.Time.UnscaledTime > 100) Fail(rt, "stuck at " + stage);
        }

        /// <summary>The horn button and the note slots lie clear of the corner map and of every other control.</summary>
        private static bool Clear(Runtime rt)
        {
            var hud = rt.FindObjectOfType<LevelKeys>()!;
            var horn = hud.hornButton!.GetComponent<Image>()!.ScreenRect;
            var notes = LevelNotes.Instance!;
            var map = rt.FindObjectOfType<MiniMap>()!;
            var screen = rt.Ui.ScreenSize;
            var mapRect = new RectF(screen.X - map.Size - map.Margin - 3, map.Margin - 3, map.Size + 6, map.Size + 6);
            var ours = new List<RectF> { horn };
            foreach (var slot in notes.slots) ours.Add(slot.GetComponent<Image>()!.ScreenRect);
            foreach (var r in ours)
            {
                if (Overlap(r, mapRect) || r.X < 0 || r.Y < 0 || r.X + r.Width > screen.X || r.Y + r.Height > screen.Y) return false;
                // Every other control the player can press on the driving screen.
                foreach (var w in rt.Ui.DrawList)
                {
                    if (w is not Image { RaycastTarget: true } other || other.GameObject == hud.hornButton.GameObject) continue;
                    if (Overlap(r, other.ScreenRect)) return false;
                }
            }
            return true;
        }

        private static bool Overlap(RectF a, RectF b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

        private void Next(string next)
        {
            stage = next;
            frames = 0;
        }
    }
}
