/*
 * Builds a screen of UI widgets in code, draws it in a real window for eight frames and checks the
 * saved screenshot and the audio log. BuildSample fills the scene; the test registers it as scene
 * 0, loads it, adds a looping tone and hands the runtime to WindowHost.Run, whose callback opens
 * the dropdown and starts the music. After the run PngPixels reads the PNG back from disk, and one
 * pixel of the panel is checked for colour.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests;

/// <summary>
/// Classes that name the same xUnit collection don't run in parallel with each other, which keeps
/// two of these tests from having windows open in one process at once.
/// </summary>
[Collection(WindowCollection.Name)]
public class UiWindowTests
{
    /// <summary>A screen with one of each widget, the generated sprites and both fonts.</summary>
    internal static void BuildSample(Scene s)
    {
        var canvas = UiFixture.Canvas(s);
        var panel = UiFixture.Add<Image>(canvas, "panel", new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(760, 520));
        panel.Sprite = Sprites.RoundedPanel;
        panel.Color = new Color(0.08f, 0.1f, 0.16f, 0.92f);

        var title = UiFixture.Add<Text>(panel, "title", new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(700, 60));
        title.Value = "Settings";
        title.Font = UiFont.Bold;
        title.FontSize = 44;
        title.ShadowColor = new Color(0, 0, 0, 0.6f);

        var body = UiFixture.Add<Text>(panel, "body", new Vector2(0, 0), new Vector2(40, 90), new Vector2(330, 120));
        // Accented letters, a euro sign, a bullet and a tick make the font supply glyphs beyond
        // ASCII. The string is too long for one line of 330 at size 20, hence Wrap.
        body.Value = "Drive the bus to the marked bay, open the doors and wait for every passenger. Ünïcode: 1500 € • ✓";
        body.Wrap = true;
        body.FontSize = 20;
        body.Alignment = TextAlign.Left;
        body.VerticalAlignment = TextVerticalAlign.Top;

        var slider = UiFixture.Add<Slider>(panel, "volume", new Vector2(0, 0), new Vector2(40, 240), new Vector2(330, 36));
        slider.Value = 0.65f;

        var dd = UiFixture.Add<Dropdown>(panel, "quality", new Vector2(0, 0), new Vector2(40, 300), new Vector2(330, 44));
        dd.Options.AddRange(["Low", "Medium", "High"]);
        dd.Value = 1;

        var play = UiFixture.Add<Image>(panel, "play", new Vector2(0, 1), new Vector2(40, -30), new Vector2(220, 70));
        play.Sprite = Sprites.ButtonFace;
        play.Color = new Color(0.2f, 0.7f, 0.3f);
        play.GameObject.AddComponent<Button>();
        var label = UiFixture.Add<Text>(play, "label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 70));
        label.Value = "PLAY";
        label.Font = UiFont.Bold;
        label.FontSize = 30;

        var locked = UiFixture.Add<Image>(panel, "locked", new Vector2(0, 1), new Vector2(280, -30), new Vector2(180, 70));
        locked.Sprite = Sprites.ButtonFace;
        locked.Color = new Color(0.9f, 0.3f, 0.25f);
        locked.GameObject.AddComponent<Button>().Interactable = false;

        var loading = UiFixture.Add<Image>(panel, "loading", new Vector2(1, 0), new Vector2(-40, 90), new Vector2(140, 140));
        loading.Sprite = Sprites.Circle;
        loading.Color = new Color(1f, 0.8f, 0.2f);
        // An amount of 0.7 covers 252 of 360 degrees. The bar below sets its amount without
        // choosing a method, so it relies on the default fill of Image.
        loading.FillMethod = FillMethod.Radial360;
        loading.FillAmount = 0.7f;

        var bar = UiFixture.Add<Image>(panel, "bar", new Vector2(1, 0), new Vector2(-40, 250), new Vector2(300, 18));
        bar.Color = new Color(0.2f, 0.68f, 0.95f);
        bar.FillAmount = 0.4f;

        Sprite[] icons = [Sprites.Star, Sprites.Pause, Sprites.Play, Sprites.Lock, Sprites.Check, Sprites.Cross, Sprites.Reset,
                          Sprites.Camera, Sprites.Gear, Sprites.SoundOn, Sprites.SoundOff, Sprites.Home];
        for (var i = 0; i < icons.Length; i++)
        {
            // Icons are 50 wide on a pitch of 58, which leaves gaps of 8: the first sits at x =
            // 20, the twelfth at 20 + 11 * 58 = 658.
            var icon = UiFixture.Add<Image>(canvas, "icon" + i, new Vector2(0, 0), new Vector2(20 + i * 58, 10), new Vector2(50, 50));
            icon.Sprite = icons[i];
            icon.Color = i == 0 ? new Color(1f, 0.85f, 0.1f) : Color.White;
        }
        var on = UiFixture.Add<Image>(panel, "on", new Vector2(1, 0), new Vector2(-200, 300), new Vector2(96, 48));
        on.Sprite = Sprites.SwitchOn;
        var off = UiFixture.Add<Image>(panel, "off", new Vector2(1, 0), new Vector2(-60, 300), new Vector2(96, 48));
        off.Sprite = Sprites.SwitchOff;

        var cog = UiFixture.Add<Image>(canvas, "cog", new Vector2(0, 1), new Vector2(20, -20), new Vector2(200, 200));
        cog.Sprite = Sprites.Gear;
        // A centred pivot makes the cog turn about its own middle. The position is then set again
        // for that centre: 20 plus half of 200 gives 120, and -20 - 100 gives -120.
        cog.Pivot = new Vector2(0.5f, 0.5f);
        cog.AnchoredPosition = new Vector2(120, -120);
        cog.Rotation = 30f;
        cog.Color = new Color(1, 1, 1, 0.85f);
        var tall = UiFixture.Add<Image>(canvas, "tall", new Vector2(1, 1), new Vector2(-20, -20), new Vector2(90, 150));
        tall.Sprite = Sprites.RoundedPanel;
        var wide = UiFixture.Add<Image>(canvas, "wide", new Vector2(1, 1), new Vector2(-130, -20), new Vector2(130, 115));
        wide.Sprite = Sprites.ButtonFace;
        wide.Color = new Color(0.85f, 0.85f, 0.85f);
        for (var i = 0; i < 4; i++)
        {
            var arrow = UiFixture.Add<Image>(canvas, "arrow" + i, new Vector2(1, 1), new Vector2(-300 - i * 80, -20), new Vector2(70, 70));
            // The loop index doubles as the enum value, so this relies on ArrowDirection numbering
            // its directions 0 to 3.
            arrow.Sprite = Sprites.Arrow((ArrowDirection)i);
        }
    }

    [Fact]
    public void Window_SamplePanel_RendersAndSavesScreenshot()
    {
        if (!WindowHost.DisplayAvailable) return; // runs under xvfb-run in the test script
        var shot = Path.Combine(Path.GetTempPath(), "busgame-ui-sample.png");
        // A picture left by an earlier run could satisfy the size check below, so it is removed
        // first; an absent file is no error here.
        File.Delete(shot);
        using var runtime = new Runtime(new RuntimeOptions { Headless = false });
        runtime.Scenes.Add(SceneDefinition.FromAction("ui", BuildSample));
        // Loading must come before the lookups below, which assume that the dropdown and an active
        // scene exist.
        runtime.Scenes.LoadImmediately(0);
        var dropdown = runtime.FindObjectOfType<Dropdown>()!;
        var music = runtime.Scenes.ActiveScene!.CreateObject("music").AddComponent<AudioSource>();
        var tone = Synth.Silence(2f);
        Synth.Note(tone, 0f, 2f, 330f, 0.4f, decay: 0.5f, wave: Synth.Triangle);
        music.Clip = Synth.ToClip("music", tone);
        // Looping keeps the two-second clip from running out, so the IsPlaying check doesn't
        // depend on how long the frames take.
        music.Loop = true;
        var lines = new List<string>();
        using (runtime.Log.Capture(lines))
        {
            WindowHost.Run(runtime, new HostOptions { Frames = 8, Screenshot = shot, Width = 1280, Height = 720 }, _ =>
            {
                dropdown.Show();
                music.Play(); // opens the audio device, or finds there is none
            });
        }
        Assert.True(music.IsPlaying);
        // One audio line is expected whether a device was opened or none was found.
        Assert.Single(lines, l => l.StartsWith("audio: ", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("ALSA", StringComparison.Ordinal));
        Assert.True(new FileInfo(shot).Length > 10_000);
        using var image = new PngPixels(shot);
        // An empty part of the panel: its dark blue over the sky.
        var (r, g, b) = image.At(700, 200);
        // With ordinary alpha blending the panel gives red 0.08 * 0.92 * 255, about 19, and even a
        // white background would add 0.08 * 255, about 20. The sum of 39 stays below 60.
        Assert.True(b > r && r < 60, $"panel pixel {r},{g},{b}");
    }

    /// <summary>Reads pixels of a PNG through raylib (CPU only).</summary>
    private sealed class PngPixels : IDisposable
    {
        /// <summary>
        /// The pixels behind this struct are native memory that the garbage collector doesn't free.
        /// This class owns them until Dispose, after which At must not be called.
        /// </summary>
        private readonly Raylib_cs.Image image;

        public PngPixels(string path) => image = Raylib_cs.Raylib.LoadImage(path);

        public (int R, int G, int B) At(int x, int y)
        {
            var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
            return (c.R, c.G, c.B);
        }

        public void Dispose() => Raylib_cs.Raylib.UnloadImage(image);
    }
}
