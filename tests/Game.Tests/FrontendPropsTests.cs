/*
 * Steps loaded scenes frame by frame through GameRun and reads the live components to see what the
 * player would see. Each test owns one GameRun and disposes it at the end. The showroom and
 * shortcut tests load scene 2, call MenuManager.Instance.SelectLevel to reach the garage, and run
 * a frame before they look at the buses. The quality tests build small scenes around
 * SettingsPanelBuilder instead, so that they hold the camera and density it writes to. Statics
 * such as MenuManager.Instance and busTexture.instance outlive a single test object; xUnit does
 * not run classes of one collection in parallel, which keeps them from being swapped mid-test.
 */
using System.Numerics;
using BusGame;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Store;
using Engine.UI;
using Game.Core;
using Game.Frontend;
using Game.Props;
using Game.Traffic;

namespace Game.Tests;

/// <summary>The scene props where a player meets them: showroom camera, paint, signs, splash fade, key shortcuts, stored quality.</summary>
[Collection("Frontend")]
public sealed class FrontendPropsTests
{
    private static GameRun Game(int scene, Action<PrefStore>? prefs = null) => GameRun.Game(scene, prefs);

    /// <summary>
    /// Gives -1 when no bus is active, so indexing vp.Bus with the result throws instead of quietly
    /// picking a wrong bus.
    /// </summary>
    private static int Shown(VehiclePurchase vp) => Array.FindIndex(vp.Bus, b => b.vehicle is { ActiveSelf: true });

    /// <summary>The camera's bearing about the turntable's upright, degrees.</summary>
    private static float Bearing(Transform cam, Transform pivot)
    {
        // Atan2 jumps from 180 to -180 on one side of the circle, so two bearings are compared
        // through Turned, not by plain subtraction.
        var d = cam.Position - pivot.Position;
        return MathF.Atan2(d.Z, d.X) * MathUtil.Rad2Deg;
    }

    /// <summary>
    /// Shortest angle between two bearings, 0 to 180, without direction. From 170 to -170: the
    /// difference is -340, plus 540 is 200, less 180 is 20. Turns past half a circle fold back and
    /// read smaller.
    /// </summary>
    private static float Turned(float from, float to) => MathF.Abs(((to - from) % 360f + 540f) % 360f - 180f);

    [Fact]
    public void Showroom_IdleAndDrag_CameraCirclesTheBusOnlyWhileTheGarageShows()
    {
        using var run = Game(2);
        // Inactive objects are included so that the lookup does not depend on whether the rotator
        // is switched on behind the main menu.
        var turn = run.Runtime.FindObjectOfType<CameraRotator>(includeInactive: true)!;
        var cam = turn.Transform;
        var pivot = turn.vehicleRoot!;
        var start = cam.Position;
        run.Frames(30);
        Assert.Equal(start, cam.Position); // the main menu covers the showroom: no turning behind it

        MenuManager.Instance!.StartGame();
        MenuManager.Instance.SelectLevel();
        run.Frames(1);
        // Horizontal distance only; the height is checked on its own. Both together prove the
        // camera circles the pivot without drifting in or out.
        var radius = new Vector2(cam.Position.X - pivot.Position.X, cam.Position.Z - pivot.Position.Z).Length();
        var b0 = Bearing(cam, pivot);
        run.Frames(60);
        var idle = Turned(b0, Bearing(cam, pivot));
        // 60 frames at 0.1° make 6°, with half a degree of slack above; the lower bound proves
        // that it turns at all.
        Assert.InRange(idle, 1f, 6.5f); // a slow creep, at most 0.1° a frame
        Assert.Equal(start.Y, cam.Position.Y, 3);
        Assert.Equal(radius, new Vector2(cam.Position.X - pivot.Position.X, cam.Position.Z - pivot.Position.Z).Length(), 2);

        var input = run.Runtime.Input;
        var b1 = Bearing(cam, pivot);
        var p = new Vector2(700, 300);
        input.PointerDown(0, p);
        run.Frames(1);
        // One move of 20 a frame, 1200 in all, so the drag lasts about as many frames as the idle
        // stretch it is compared with.
        for (var i = 0; i < 60; i++)
        {
            p.X += 20;
            input.PointerMove(0, p);
            run.Frames(1);
        }
        input.PointerUp(0, p);
        run.Frames(1);
        Assert.True(Turned(b1, Bearing(cam, pivot)) > 5 * idle, "a drag turns much faster than the idle creep");
    }

    [Fact]
    public void Showroom_Buses_FactoryPaintFirstAndSwappableByHook()
    {
        using var run = Game(2);
        MenuManager.Instance!.SelectLevel();
        run.Frames(1);
        var vp = run.Runtime.FindObjectOfType<VehiclePurchase>()!;
        foreach (var bus in vp.Bus)
        {
            var tex = bus.vehicle!.GetComponent<busTexture>()!;
            Assert.Single(tex.mesh); // the body, roof included
            var renderers = tex.mesh.Select(m => m!.GetComponent<MeshRenderer>()!).ToArray();
            Assert.Single(tex.MetrialTaxture);
            // metrialIndex names the material slot on the renderer that carries the paint. Same
            // compares references, so an equal-looking copy would fail.
            Assert.All(renderers, r => Assert.Same(tex.MetrialTaxture[0], r.Materials[tex.metrialIndex[0]]));
        }
        // The static instance has to follow the bus on show, both on opening and after an arrow
        // key.
        Assert.Same(vp.Bus[Shown(vp)].vehicle!.GetComponent<busTexture>(), busTexture.instance);

        run.Key(KeyCode.RightArrow);
        var shown = vp.Bus[Shown(vp)].vehicle!.GetComponent<busTexture>()!;
        Assert.Same(shown, busTexture.instance);
        var red = new Material { Name = "red paint", Color = new Color(0.8f, 0.1f, 0.1f) };
        // The factory paint stays at index 0 and red becomes index 1, the entry that
        // changeTexture(1, 0) then puts on the mesh. The list must be replaced before the call.
        shown.MetrialTaxture = [shown.MetrialTaxture[0], red];
        shown.changeTexture(1, 0);
        Assert.All(shown.mesh, m => Assert.Same(red, m!.GetComponent<MeshRenderer>()!.Materials[0]));
    }

    [Fact]
    public void Showroom_Signs_TurnAboutTheirUpright()
    {
        using var run = Game(2);
        MenuManager.Instance!.SelectLevel();
        run.Frames(1);
        var signs = new List<Rotator>();
        run.Runtime.FindObjectsOfType(signs);
        Assert.Equal(4, signs.Count);
        // Each sign's forward direction before the turn; the angle to its later direction gives
        // the turn without reading Euler angles.
        var before = signs.Select(s => Vector3.Transform(Vector3.UnitZ, s.Transform.Rotation)).ToArray();
        run.Frames(20); // a third of a second
        for (var i = 0; i < signs.Count; i++)
        {
            var now = Vector3.Transform(Vector3.UnitZ, signs[i].Transform.Rotation);
            Assert.Equal(before[i].Y, now.Y, 3); // upright stays upright
            // Rounding can push the dot product of two unit vectors just past 1, where Acos
            // returns NaN; the clamp prevents that.
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(before[i], now), -1f, 1f)) * MathUtil.Rad2Deg;
            // 20 frames at 60 a second are a third of the speed per second: a speed of 30 would
            // give 10°. Precision 0 compares whole degrees.
            Assert.Equal(ShowroomRoom.SignTurnSpeed * 20 / 60f, angle, 0);
        }
    }

    [Fact]
    public void Splash_Cover_FadesAwayInGameTimeAndTakesNoTouches()
    {
        using var run = Game(0);
        var fade = run.Runtime.FindObjectOfType<UIFade>()!;
        var group = fade.Canvas_Group!;
        // The range leaves room for a little fading during the frames that loading takes.
        Assert.InRange(group.Alpha, 0.9f, 1f);
        Assert.False(fade.GetComponent<Image>()!.RaycastTarget);
        run.Seconds(0.3f);
        Assert.InRange(group.Alpha, 0.4f, 0.6f);
        run.Seconds(0.5f);
        // 0.8 seconds have passed by now, and the alpha must rest at exactly 0, not near it or
        // below.
        Assert.Equal(0f, group.Alpha);
        // Still on the splash scene, so the fade ended here and was not cut off by a scene change.
        Assert.Equal("splash", run.Scene.Name);
    }

    [Fact]
    public void Shortcuts_ReturnAndArrows_PlayBrowseBuyAndCloseWithoutDoublePresses()
    {
        // The callback ignores its store argument and sets the cash through the static
        // PrefsManager. The sum is large enough to make Return lead to the purchase question, not
        // to the NotEnoughMoney panel.
        using var run = Game(2, _ => PrefsManager.PlayerCash = 1_000_000);
        var menu = MenuManager.Instance!;
        run.Key(KeyCode.Return);
        Assert.True(menu.levelPanel!.ActiveSelf);
        Assert.False(menu.menuPanel!.ActiveSelf);

        menu.SelectLevel();
        run.Frames(1);
        var vp = run.Runtime.FindObjectOfType<VehiclePurchase>()!;
        Assert.Equal(0, Shown(vp));
        run.Key(KeyCode.RightArrow);
        run.Key(KeyCode.RightArrow);
        Assert.Equal(2, Shown(vp));
        run.Key(KeyCode.LeftArrow);
        Assert.Equal(1, Shown(vp));

        // Return on BUY opens the question; the same press does not answer it.
        run.Key(KeyCode.Return);
        Assert.True(vp.EnoughMoney!.ActiveSelf);
        Assert.True(vp.buyNewVehicle!.ActiveSelf);
        // While it is open the arrows behind it are out of reach.
        run.Key(KeyCode.RightArrow);
        Assert.Equal(1, Shown(vp));
        // Return again buys; the DRIVE button that appears does not take the same press.
        run.Key(KeyCode.Return);
        Assert.False(vp.EnoughMoney.ActiveSelf);
        Assert.True(vp.selectVehicle!.ActiveSelf);
        // LoadingPanel is the witness: it would be open if the buying press had also reached
        // DRIVE.
        Assert.False(menu.LoadingPanel!.ActiveSelf);
    }

    [Fact]
    public void Shortcuts_PopupOpenedAgain_TheOpeningPressDoesNotCloseIt()
    {
        using var run = Game(2);
        MenuManager.Instance!.SelectLevel();
        run.Frames(1);
        var vp = run.Runtime.FindObjectOfType<VehiclePurchase>()!;
        run.Key(KeyCode.RightArrow);
        run.Key(KeyCode.RightArrow); // more than the starting cash
        // The second round opens a popup that has been closed once before, so key state left over
        // from the first showing would make it fail.
        for (var round = 0; round < 2; round++)
        {
            run.Key(KeyCode.Return);
            Assert.True(vp.NotEnoughMoney!.ActiveSelf);
            run.Key(KeyCode.Return);
            Assert.False(vp.NotEnoughMoney.ActiveSelf);
        }
    }

    [Fact]
    public void Shortcuts_UnderPopupOrWithFocusRing_LeaveTheButtonAlone()
    {
        using var run = Game(2);
        var menu = MenuManager.Instance!;
        menu.GameExitPopUp();
        run.Frames(1);
        // Return answers the popup (its Quit), not PLAY beneath it.
        run.Key(KeyCode.Return);
        Assert.True(menu.menuPanel!.ActiveSelf);
        Assert.False(menu.levelPanel!.ActiveSelf);
        // Quitting is only recorded on run.App, so the same run can go on with the Escape case.
        Assert.True(run.App.QuitRequested);
        menu.GameExitPopUp();
        run.Frames(1);
        run.Key(KeyCode.Escape);
        Assert.False(menu.popupExit!.ActiveSelf);

        // Tab onto SETTINGS: Return then belongs to the focused button, not to PLAY's shortcut.
        for (var i = 0; i < 20 && run.Runtime.Ui.FocusedWidget?.GameObject.Name != "button SETTINGS"; i++) run.Key(KeyCode.Tab);
        // The Tab loop gives up after 20 presses, so a button that cannot be reached fails here,
        // before Return is pressed on the wrong widget.
        Assert.Equal("button SETTINGS", run.Runtime.Ui.FocusedWidget?.GameObject.Name);
        run.Key(KeyCode.Return);
        Assert.True(run.Runtime.FindObjectOfType<GameSetting>(includeInactive: true)!.GameObject.ActiveSelf);
        Assert.True(menu.menuPanel.ActiveSelf);
        Assert.False(menu.levelPanel!.ActiveSelf);
    }

    /// <summary>
    /// Starts at 25, a density that none of the rows for stored values up to 2 expects, so reading
    /// 25 later means nobody wrote to it.
    /// </summary>
    private sealed class Density : ITrafficDensity
    {
        public int TrafficDensity { get; set; } = 25;
    }

    private sealed class Level
    {
        /// <summary>
        /// Filled in by the scene's build callback, so read it only after the scene has been
        /// loaded.
        /// </summary>
        public Camera Camera = null!;
        public readonly Density Traffic = new();
    }

    /// <summary>
    /// Registers the scene but does not load it. The order of AddScene calls decides its index: 0
    /// when it is the only scene, 1 when a menu was added first.
    /// </summary>
    private static Level LevelScene(GameRun run)
    {
        var made = new Level();
        run.AddScene("level", s =>
        {
            made.Camera = s.CreateObject("Main Camera").AddComponent<Camera>();
            made.Camera.FarClip = 500f;
            var canvas = MenuUi.Canvas(s, "Level Canvas", 0);
            SettingsPanelBuilder.BuildForLevel(canvas.Transform, made.Camera, made.Traffic);
        });
        return made;
    }

    /// <summary>
    /// A null row means the key was never written and gives level 1. In the last row, 25 and 500
    /// are simply the starting values from Density and LevelScene, left untouched.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 20, 220f)]
    [InlineData(0, 0, 10, 160f)]
    [InlineData(2, 2, 30, 300f)]
    [InlineData(4, 4, 25, 500f)] // above Medium: the engine level only
    public void LevelStart_StoredQuality_AppliedWithoutOpeningSettings(int? stored, int engineLevel, int density, float farClip)
    {
        using var run = new GameRun();
        if (stored is { } q) run.Prefs.SetInt("QualitySettings", q);
        var level = LevelScene(run);
        run.Load(0);
        run.Frames(1);
        // The panel object exists but is closed, so the values below were applied by the level's
        // start and not by opening the settings.
        Assert.False(run.Runtime.FindObjectOfType<GameSetting>(includeInactive: true)!.GameObject.ActiveSelf);
        Assert.Equal(engineLevel, run.Runtime.Quality.Level);
        Assert.Equal(density, level.Traffic.TrafficDensity);
        Assert.Equal(farClip, level.Camera.FarClip);
    }

    [Fact]
    public void MenuQualityPick_ReachesTheNextLevelAtItsStart()
    {
        using var run = new GameRun();
        GameSetting menuSettings = null!;
        run.AddScene("menu", s =>
        {
            var canvas = MenuUi.Canvas(s, "Menu Canvas", 0);
            var panel = SettingsPanelBuilder.Build(canvas.Transform);
            panel.Root.SetActive(true);
            menuSettings = panel.Settings;
        });
        var level = LevelScene(run);
        run.Load(0);
        run.Frames(1);
        // Changing the drop-down is all the menu does; the level shares no object with it. The
        // expected 10 and 160 are those of a stored 0 in the test above.
        menuSettings.quality!.Value = 0;
        run.Load(1);
        run.Frames(1);
        Assert.Equal(10, level.Traffic.TrafficDensity);
        Assert.Equal(160f, level.Camera.FarClip);
    }
}
