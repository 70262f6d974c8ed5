using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Game.Content;
using Game.Level;

namespace Game.Tests;

/// <summary>
/// Every bus of the garage in the real level scene, in a window: from the follow camera, from
/// the driver's seat, beside a tree and on the approach to a bay. The pictures stay in
/// <see cref="ShotFolder"/>; each is checked for what it must show at a point worked out from
/// the camera (the bus's own paint, the cab's mirror glass and dashboard, little foliage).
/// </summary>
public class LevelBusWindowTests
{
    public static string ShotFolder => Path.Combine(Path.GetTempPath(), "busgame-bus-shots");

    [SkippableTheory]
    [MemberData(nameof(ContentBuilderTests.EveryBus), MemberType = typeof(ContentBuilderTests))]
    public void Window_Bus_DrawnBehind_FromItsCab_BesideATree_AndAtTheBay(int index)
    {
        Skip.IfNot(WindowHost.DisplayAvailable, "no display: run ./test.sh, which starts a virtual one when xvfb-run is installed");
        Directory.CreateDirectory(ShotFolder);
        var model = BusCatalog.Buses[index];
        using var run = LevelSceneTests.Start(level: 0, bus: index, headless: false);
        var rt = run.Runtime;
        var gm = GameManager.Instance!;
        var cam = rt.FindObjectOfType<DrivingCamera>()!;
        var view = cam.GetComponent<Camera>()!;
        var bus = gm.ActiveBus!.Transform;
        var failures = new List<string>();
        var frame = 0;
        string Shot(string name)
        {
            var path = Path.Combine(ShotFolder, $"bus{index}-{name}.png");
            WindowHost.SaveScreenshot(path, rt.Log);
            return path;
        }
        void Step(Runtime _)
        {
            frame++;
            switch (frame)
            {
                case 45:
                {
                    // From behind: the rear of the roof shows the bus's own paint.
                    var hw = model.Width * 0.5f;
                    var path = Shot("behind");
                    using var png = new Png(path);
                    foreach (var side in new[] { -0.6f, 0.6f })
                    {
                        var p = bus.TransformPoint(new Vector3(side * hw, model.Body.RoofTop - 0.07f, -model.Length * 0.5f));
                        var c = png.At(Project(view, p, png.Width, png.Height));
                        if (!SameHue(c, model.Paint)) failures.Add($"behind: {c} at the roof is not the paint {model.Paint}");
                    }
                    cam.Mode = DrivingCameraMode.Attached;
                    break;
                }
                case 75:
                {
                    // From the seat: the cab is drawn, and both mirrors show their glass.
                    var path = Shot("cab");
                    using var png = new Png(path);
                    var eye = BusCab.Eye(model);
                    foreach (var (head, _) in BusCab.Mirrors(model))
                    {
                        // A few points over the sky half of the glass: the on-screen buttons may cover some.
                        var seen = 0;
                        var turn = BusCab.FacingEye(head, eye);
                        foreach (var gx in new[] { -0.07f, 0f, 0.07f })
                            foreach (var gy in new[] { 0.04f, 0.09f, 0.14f })
                            {
                                var glass = head + Vector3.Transform(new Vector3(gx, gy, BusCab.MirrorDepth * 0.5f + 0.01f), turn);
                                if (Near(png.At(Project(view, bus.TransformPoint(glass), png.Width, png.Height)), (173, 204, 235), 40)) seen++;
                            }
                        if (seen == 0) failures.Add($"cab: the mirror at {head} shows no glass");
                    }
                    var dash = png.At(Project(view, bus.TransformPoint(eye + new Vector3(0.45f, -0.47f, 0.9f)), png.Width, png.Height));
                    if (dash.R > 70 || dash.G > 70 || dash.B > 70) failures.Add($"cab: no dashboard, {dash}");
                    if (!gm.ActiveBus!.Transform.Find("Cab")!.GameObject.ActiveSelf) failures.Add("cab: not shown from the seat");
                    cam.Mode = DrivingCameraMode.SmoothFollow;
                    LevelCameraTests.StandAtTree(rt, cam);
                    break;
                }
                case 105:
                {
                    // Turned towards a tree: the crown does not fill the picture.
                    var path = Shot("tree");
                    using var png = new Png(path);
                    var green = png.Share(c => c.G > c.R + 25 && c.G > c.B + 25);
                    if (green > 0.3f) failures.Add($"tree: {green:P0} of the picture is foliage");
                    // On to the approach of the level's first bay, its nose 6 m short of the bay.
                    var bay = ParkingManager.Instance!.Transform;
                    var nose = -CityLayout.Default.BayLength * 0.5f - 6f;
                    bus.SetPositionAndRotation(bay.Position + bay.Forward * (nose - model.Length * 0.5f), bay.Rotation);
                    cam.Snap();
                    break;
                }
                case 135:
                    Shot("bay");
                    rt.App.Quit();
                    break;
            }
        }
        WindowHost.FrameDrawn += Step;
        try
        {
            WindowHost.Run(rt, new HostOptions { Frames = 200, Title = "bus test" });
        }
        finally
        {
            WindowHost.FrameDrawn -= Step;
        }
        Assert.True(frame >= 135, $"only {frame} frames drawn");
        Assert.True(failures.Count == 0, $"{model.Name}: " + string.Join("; ", failures));
    }

    /// <summary>Pixel of a world point as the camera draws it (the engine's +X to the right of the picture).</summary>
    internal static (int X, int Y) Project(Camera camera, Vector3 world, int width, int height)
    {
        var t = camera.Transform;
        var rel = world - t.Position;
        var z = Vector3.Dot(rel, t.Forward);
        var tan = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var aspect = width / (float)height;
        var x = Vector3.Dot(rel, t.Right) / (z * tan * aspect);
        var y = Vector3.Dot(rel, t.Up) / (z * tan);
        return ((int)MathF.Round(width * 0.5f * (1f + x)), (int)MathF.Round(height * 0.5f * (1f - y)));
    }

    /// <summary>The same colour in a different light: the channels stand in the same proportions.</summary>
    internal static bool SameHue((int R, int G, int B) c, Color paint)
    {
        var max = MathF.Max(1f, MathF.Max(c.R, MathF.Max(c.G, c.B)));
        var pmax = MathF.Max(paint.R, MathF.Max(paint.G, paint.B));
        return MathF.Abs(c.R / max - paint.R / pmax) < 0.25f && MathF.Abs(c.G / max - paint.G / pmax) < 0.25f && MathF.Abs(c.B / max - paint.B / pmax) < 0.25f;
    }

    private static bool Near((int R, int G, int B) c, (int R, int G, int B) want, int tolerance) =>
        Math.Abs(c.R - want.R) < tolerance && Math.Abs(c.G - want.G) < tolerance && Math.Abs(c.B - want.B) < tolerance;

    /// <summary>A screenshot's pixels, read through raylib on the CPU.</summary>
    internal sealed class Png : IDisposable
    {
        private readonly Raylib_cs.Image image;

        public Png(string path) => image = Raylib_cs.Raylib.LoadImage(path);

        public int Width => image.Width;
        public int Height => image.Height;

        public (int R, int G, int B) At((int X, int Y) p)
        {
            var c = Raylib_cs.Raylib.GetImageColor(image, Math.Clamp(p.X, 0, image.Width - 1), Math.Clamp(p.Y, 0, image.Height - 1));
            return (c.R, c.G, c.B);
        }

        /// <summary>Share of the picture (sampled every fourth pixel) whose colour passes the test.</summary>
        public float Share(Func<(int R, int G, int B), bool> test)
        {
            var hits = 0;
            var all = 0;
            for (var y = 0; y < image.Height; y += 4)
                for (var x = 0; x < image.Width; x += 4)
                {
                    all++;
                    if (test(At((x, y)))) hits++;
                }
            return hits / (float)Math.Max(1, all);
        }

        public void Dispose() => Raylib_cs.Raylib.UnloadImage(image);
    }
}

/// <summary>The garage's showroom in a window, stepping through every bus.</summary>
[Collection("Frontend")]
public class GarageShowroomWindowTests
{
    [SkippableFact]
    public void Window_Garage_ShowsEachBusOnTheTurntable()
    {
        Skip.IfNot(WindowHost.DisplayAvailable, "no display: run ./test.sh, which starts a virtual one when xvfb-run is installed");
        Directory.CreateDirectory(LevelBusWindowTests.ShotFolder);
        Game.Frontend.MainMenuAudioManager.Instance = null;
        Game.Frontend.MenuManager.Instance = null;
        Game.Frontend.RatingManager.Instance = null;
        Game.Frontend.MenuManager.isNext = false;
        using var rt = GameSetup.CreateRuntime(new GameOptions(), null, new Log { WriteToStandardError = false });
        var shots = new List<string>();
        var frame = 0;
        void Step(Runtime r)
        {
            frame++;
            var menu = Game.Frontend.MenuManager.Instance;
            if (frame == 20) menu!.StartGame();
            if (frame == 40) menu!.SelectLevel();
            var k = frame - 90;
            if (k < 0 || k % 40 != 0) return;
            var i = k / 40;
            if (i >= BusCatalog.Buses.Count)
            {
                r.App.Quit();
                return;
            }
            var path = Path.Combine(LevelBusWindowTests.ShotFolder, $"garage-bus{i}.png");
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            WindowHost.SaveScreenshot(path, r.Log);
            shots.Add(path);
            r.FindObjectOfType<Game.Frontend.VehiclePurchase>()!.NextVehicle(true);
        }
        WindowHost.FrameDrawn += Step;
        try
        {
            WindowHost.Run(rt, new HostOptions { Frames = 600, Title = "garage test" }, r => r.Scenes.LoadImmediately(2));
        }
        finally
        {
            WindowHost.FrameDrawn -= Step;
            Game.Frontend.MainMenuAudioManager.Instance = null;
            Game.Frontend.MenuManager.Instance = null;
            Game.Frontend.RatingManager.Instance = null;
        }
        Assert.Equal(BusCatalog.Buses.Count, shots.Count);
        // Each picture shows the bus on show in its own paint: more of that paint than any other picture has.
        var n = shots.Count;
        var share = new float[n, n];
        var looks = new HashSet<string>();
        for (var i = 0; i < n; i++)
        {
            using var png = new LevelBusWindowTests.Png(shots[i]);
            for (var j = 0; j < n; j++)
            {
                var paint = BusCatalog.Buses[j].Paint;
                share[i, j] = png.Share(c => LevelBusWindowTests.SameHue(c, paint) && c.R + c.G + c.B > 120);
            }
            var key = "";
            for (var y = 60; y < png.Height; y += 90)
                for (var x = 60; x < png.Width; x += 120) key += png.At((x, y)).GetHashCode() + ",";
            looks.Add(key);
        }
        for (var j = 0; j < n; j++)
        {
            var p = BusCatalog.Buses[j].Paint;
            if (MathF.Max(p.R, MathF.Max(p.G, p.B)) - MathF.Min(p.R, MathF.Min(p.G, p.B)) < 0.2f) continue; // a white bus looks like the showroom's greys
            for (var i = 0; i < n; i++)
                if (i != j) Assert.True(share[j, j] > share[i, j] * 1.5f + 0.001f, $"{BusCatalog.Buses[j].Name}'s paint: {share[j, j]:P1} in its own picture, {share[i, j]:P1} in {BusCatalog.Buses[i].Name}'s");
        }
        Assert.Equal(shots.Count, looks.Count);
    }
}
