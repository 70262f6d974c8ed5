using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using Color = Engine.Rendering.Color;
using Image = Engine.UI.Image;

namespace Game.Tests;

/// <summary>Greek, Cyrillic and Latin Extended text in the shipped font, in a real window.</summary>
public sealed class ShippingFontWindowTests
{
    private const string Sample = "Ελληνικά Кириллица Łódź Straße";

    // The sample's letters outside ASCII, each drawn alone; the last is a character no font here
    // has loaded, so it shows what a missing glyph looks like.
    private static readonly string[] Letters = ["Ε", "λ", "η", "ν", "ι", "κ", "ά", "К", "и", "р", "л", "ц", "а", "Ł", "ó", "ź", "ß", "\uE000"];

    /// <summary>Where the screenshot stays for a look after the run.</summary>
    public static string Shot => Path.Combine(Path.GetTempPath(), "busgame-font-shot.png");

    [SkippableFact]
    public void Window_EuropeanLetters_DrawnInTheShippedFont_NotAsFallbacks()
    {
        Skip.IfNot(WindowHost.DisplayAvailable, "no display: run ./test.sh, which starts a virtual one when xvfb-run is installed");
        Assert.EndsWith(Path.Combine("assets", "fonts", "DejaVuSans.ttf"), UiFont.Regular.Source);
        File.Delete(Shot);
        var cells = new List<Text>();
        using (var runtime = new Runtime(new RuntimeOptions { Headless = false }))
        {
            runtime.Scenes.Add(SceneDefinition.FromAction("letters", s => Build(s, cells)));
            runtime.Scenes.LoadImmediately(0);
            // The cells start in plain ASCII, so their size's glyphs are loaded without the other
            // scripts; the letters arrive a few frames later and must be taken in then.
            var frame = 0;
            void Spell(Runtime _)
            {
                if (++frame != 2) return;
                for (var i = 0; i < cells.Count; i++) cells[i].Value = Letters[i];
            }
            WindowHost.FrameDrawn += Spell;
            try
            {
                WindowHost.Run(runtime, new HostOptions { Frames = 5, Screenshot = Shot });
            }
            finally
            {
                WindowHost.FrameDrawn -= Spell;
            }
            Assert.All(cells.Select((c, i) => (c.Value, Letters[i])), p => Assert.Equal(p.Item2, p.Value));
            var rects = cells.Select(c => c.ScreenRect).ToList();
            var image = Raylib.LoadImage(Shot);
            try
            {
                var ink = rects.Select(r => Ink(image, r)).ToList();
                for (var i = 0; i < Letters.Length - 1; i++)
                    Assert.True(ink[i].Sum(v => v) > 20_000, $"'{Letters[i]}' drew nothing");
                // A letter drawn as the fallback looks like the fallback, and all fallbacks look alike:
                // every cell must differ from every other, the missing-glyph cell included.
                for (var i = 0; i < ink.Count; i++)
                    for (var j = i + 1; j < ink.Count; j++)
                        Assert.True(Difference(ink[i], ink[j]) > 0.2f, $"'{Letters[i]}' and '{Letters[j]}' are drawn alike");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    private static void Build(Scene s, List<Text> cells)
    {
        var canvas = s.CreateObject("canvas").AddComponent<Canvas>();
        var back = new GameObject("back", null, canvas.Transform).AddComponent<Image>();
        back.Stretch();
        back.Color = new Color(0.05f, 0.06f, 0.1f);
        Label(canvas, Sample, UiFont.Regular, 44, new Vector2(0, 120));
        Label(canvas, Sample, UiFont.Bold, 44, new Vector2(0, 200));
        for (var i = 0; i < Letters.Length; i++)
        {
            var t = Label(canvas, "A", UiFont.Regular, 48, new Vector2(-595 + i * 70, 330));
            t.Size = new Vector2(64, 72);
            cells.Add(t);
        }
    }

    private static Text Label(Canvas canvas, string value, UiFont font, float size, Vector2 centre)
    {
        var t = new GameObject(value, null, canvas.Transform).AddComponent<Text>();
        t.Anchor(new Vector2(0.5f, 0f), centre, new Vector2(1200, 70));
        (t.Value, t.Font, t.FontSize) = (value, font, size);
        return t;
    }

    // Brightness of each pixel of the cell above the dark background: the white text.
    private static int[] Ink(Raylib_cs.Image image, RectF r)
    {
        var (x0, y0, w, h) = ((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        var ink = new int[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                ink[y * w + x] = Math.Max(0, Raylib.GetImageColor(image, x0 + x, y0 + y).R - 24);
        return ink;
    }

    private static float Difference(int[] a, int[] b)
    {
        long diff = 0, total = 0;
        for (var i = 0; i < a.Length; i++)
        {
            diff += Math.Abs(a[i] - b[i]);
            total += Math.Max(a[i], b[i]);
        }
        return total == 0 ? 0f : diff / (float)total;
    }
}
