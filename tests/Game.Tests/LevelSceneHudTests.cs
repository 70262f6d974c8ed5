/*
 * Runs the real level scene without a window and checks its keys, pause menu, settings panel,
 * completion buttons, bus paint and city boundary. Each test starts its own run through
 * LevelSceneTests.Start, lets a few frames pass, then sends keys, taps or axis values and reads
 * the result from GameManager.Instance and the run's runtime. Keys and panels act over frames, so
 * the frames run between an input and its check are part of the test. OpenPauseSettings is the
 * shared way into the settings for tests that begin there.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Content;
using Game.Frontend;
using Game.Level;
using Game.Props;
using Game.Scenes;
using Game.Traffic;

namespace Game.Tests;

/// <summary>The level scene's screen: key shortcuts, the pause menu's settings, the bus paint and the city's edge.</summary>
public class LevelSceneHudTests
{
    /// <summary>
    /// Throws with the child's name, so a renamed button fails here and not as a null reference
    /// further on.
    /// </summary>
    private static GameObject Child(GameObject parent, string name) =>
        parent.Transform.Find(name)?.GameObject ?? throw new InvalidOperationException("no child " + name);

    /// <summary>
    /// The string picks the branch and, where branches are shared, the key by its last letter. A
    /// string that matches no case runs the default branch, which is the one for doors away from
    /// the bay.
    /// </summary>
    [Theory]
    [InlineData("gear R")]
    [InlineData("camera C")]
    [InlineData("pause Escape")]
    [InlineData("pause P")]
    [InlineData("reset Backspace")]
    [InlineData("doors F at the bay")]
    [InlineData("doors F away from the bay")]
    [InlineData("horn H")]
    [InlineData("horn pad RB")]
    public void Shortcut_KeyOfOnScreenButton_DoesWhatTheButtonDoes(string which)
    {
        using var run = LevelSceneTests.Start();
        var gm = GameManager.Instance!;
        run.Frames(3);
        switch (which)
        {
            case "gear R":
                Assert.Equal(1, gm.currentgear);
                run.Key(KeyCode.R);
                Assert.Equal(0, gm.currentgear);
                Assert.Same(gm.gearReverse, gm.gearBTN!.Sprite);
                break;
            case "camera C":
                // Only a change of mode is required, not a particular next mode.
                var before = gm.vc!.Mode;
                run.Key(KeyCode.C);
                Assert.NotEqual(before, gm.vc.Mode);
                break;
            case "pause Escape":
            case "pause P":
                run.Key(which.EndsWith('P') ? KeyCode.P : KeyCode.Escape);
                Assert.True(gm.PausePanel!.ActiveSelf);
                Assert.Equal(0f, run.Runtime.Time.TimeScale);
                // The same key resumes, not pauses again behind the panel.
                run.Key(which.EndsWith('P') ? KeyCode.P : KeyCode.Escape);
                Assert.False(gm.PausePanel.ActiveSelf);
                Assert.Equal(1f, run.Runtime.Time.TimeScale);
                break;
            case "reset Backspace":
                var save = run.Scene.CreateObject("save");
                // The save point lies 30 units from the bus, so a bus that was not moved cannot
                // pass the distance check of 1.
                save.Transform.Position = gm.ActiveBus!.Transform.Position + new Vector3(0f, 0f, 30f);
                gm.savePoint = save.Transform;
                run.Key(KeyCode.Backspace);
                Assert.True(Vector3.Distance(save.Transform.Position, gm.ActiveBus.Transform.Position) < 1f);
                break;
            case "doors F at the bay":
                LevelSceneTests.Park(gm);
                // Gives the bay's triggers and the door button time to notice the parked bus
                // before the key is pressed.
                run.Frames(5);
                run.Key(KeyCode.F);
                Assert.True(gm.ActiveVehicle!.Paused);
                Assert.True(GlobalConstant.sitInBus);
                break;
            case "horn H":
            case "horn pad RB":
                var horn = BusHorn.Instance!.hornSource!;
                Assert.False(horn.IsPlaying);
                if (which.EndsWith('H')) run.Key(KeyCode.H);
                else
                {
                    // The button is held for one frame and then released, so a frame runs with it
                    // down.
                    run.Runtime.Input.SetPadButton(PadButton.RightShoulder, true);
                    run.Frames(1);
                    run.Runtime.Input.SetPadButton(PadButton.RightShoulder, false);
                    run.Frames(1);
                }
                Assert.True(horn.IsPlaying);
                Assert.Same(GameSounds.Horn, horn.Clip);
                break;
            default:
                // The bus was never parked in this case, so the key must neither pause it nor
                // start boarding.
                run.Key(KeyCode.F);
                Assert.False(gm.ActiveVehicle!.Paused);
                Assert.False(GlobalConstant.sitInBus);
                break;
        }
    }

    [Fact]
    public void PauseMenu_OpensOnResume_ArrowsMoveBetweenItsButtons_EnterPressesTheFocusedOne()
    {
        using var run = LevelSceneTests.Start();
        var gm = GameManager.Instance!;
        run.Frames(3);
        string? Focused() => run.Runtime.Ui.FocusedWidget?.GameObject.Name;
        Assert.Null(Focused()); // while driving the arrows steer
        run.Key(KeyCode.Escape);
        Assert.Equal("Resume", Focused());
        // The path runs down from Resume to Home and back up to Settings, which leaves the focus
        // where Enter is pressed next.
        foreach (var (key, expected) in new[] { (KeyCode.DownArrow, "Settings"), (KeyCode.DownArrow, "Restart"), (KeyCode.DownArrow, "Home"), (KeyCode.UpArrow, "Restart"), (KeyCode.UpArrow, "Settings") })
        {
            run.Key(key);
            Assert.Equal(expected, Focused());
        }
        // Enter presses Settings, not the resume that Enter is also a shortcut of.
        run.Key(KeyCode.Return);
        run.Frames(2);
        // Inactive objects are included so that a panel that failed to open fails this assertion,
        // not the lookup.
        Assert.True(run.Runtime.FindObjectOfType<GameSetting>(includeInactive: true)!.GameObject.ActiveInHierarchy);
        Assert.True(gm.PausePanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Completion_ButtonsOpenOnNext_UnlessTheRatingPromptIsOverThem(bool prompt)
    {
        using var run = LevelSceneTests.Start();
        var gm = GameManager.Instance!;
        // The prompt has to be in the scene before the level completes, since the tally is what
        // opens it.
        if (prompt) RatingPromptBuilder.Build(run.Scene);
        run.Frames(3);
        var done = false;
        // Subscribed before LevelComplete so that the event cannot be missed.
        gm.TallyFinished += _ => done = true;
        gm.LevelComplete();
        // Stops at the event or after 1200 frames, twenty seconds at 60 frames a second, so a
        // tally that never ends fails the test instead of hanging it.
        for (var i = 0; i < 1200 && !done; i++) run.Frames(1);
        Assert.True(done);
        Assert.True(gm.ControllBtn!.ActiveSelf);
        // Without a prompt the chain can yield null, and null == true is false, which is the value
        // expected then.
        Assert.Equal(prompt, RatingManager.Instance?.RatePanel?.ActiveInHierarchy == true);
        // Under the prompt no button may hold the focus, or Enter would press one that the player
        // cannot reach.
        Assert.Equal(prompt ? null : "Next", run.Runtime.Ui.FocusedWidget?.GameObject.Name);
        if (prompt) return;
        run.Key(KeyCode.LeftArrow);
        Assert.Equal("Home", run.Runtime.Ui.FocusedWidget?.GameObject.Name);
    }

    [Fact]
    public void PauseSettings_OpenedFromPause_EscapeStepsBackOneLayerAtATime()
    {
        using var run = LevelSceneTests.Start();
        var gm = GameManager.Instance!;
        run.Frames(3);
        run.Key(KeyCode.Escape);
        var settings = run.Runtime.FindObjectOfType<GameSetting>(includeInactive: true)!;
        Assert.False(settings.GameObject.ActiveSelf);
        LevelSceneTests.Tap(run, Child(gm.PausePanel!, "Settings"));
        run.Frames(2);
        Assert.True(settings.GameObject.ActiveInHierarchy);

        // An open list closes first, then the panel, then the pause menu.
        LevelSceneTests.Tap(run, settings.quality!.GameObject);
        run.Frames(1);
        Assert.Same(settings.quality, run.Runtime.Ui.OpenDropdown);
        run.Key(KeyCode.Escape);
        Assert.Null(run.Runtime.Ui.OpenDropdown);
        Assert.True(settings.GameObject.ActiveSelf);
        run.Key(KeyCode.Escape);
        Assert.False(settings.GameObject.ActiveSelf);
        Assert.True(gm.PausePanel!.ActiveSelf);
        // Closing the settings must not resume the game; time stays stopped until the pause menu
        // itself closes.
        Assert.Equal(0f, run.Runtime.Time.TimeScale);
        run.Key(KeyCode.Escape);
        Assert.False(gm.PausePanel.ActiveSelf);
        Assert.Equal(1f, run.Runtime.Time.TimeScale);
    }

    /// <summary>Pauses the running level with its key and opens the settings from the pause menu.</summary>
    private static (GameManager gm, GameSetting settings) OpenPauseSettings(HeadlessRun run)
    {
        var gm = GameManager.Instance!;
        run.Frames(3);
        run.Key(KeyCode.Escape);
        LevelSceneTests.Tap(run, Child(gm.PausePanel!, "Settings"));
        run.Frames(2);
        // Finds active objects only, so a settings panel that did not open comes back as null and
        // the test fails on first use.
        return (gm, run.Runtime.FindObjectOfType<GameSetting>()!);
    }

    [Fact]
    public void PauseSettings_ArrowControlChosen_ShowsArrowButtonsWhilePaused()
    {
        using var run = LevelSceneTests.Start();
        var (gm, settings) = OpenPauseSettings(run);
        settings.ControlType(2);
        // Game time stands still during the pause, so the choice has to take effect by frames
        // alone.
        run.Frames(2);
        Assert.True(gm.ActiveBus!.GetComponent<VehicleStandardInput>()!.ArrowControll!.ActiveSelf);
    }

    // The level hands its pause to the settings panel: the sound switch cannot undo the pause's silence.
    [Fact]
    public void PauseSettings_SoundSwitchedOffAndOnWhilePaused_SilentUntilResume()
    {
        using var run = LevelSceneTests.Start();
        var (gm, settings) = OpenPauseSettings(run);
        // Two switches bring the sound setting back to where it began, so any silence left comes
        // from the pause.
        settings.SoundFX();
        settings.SoundFX();
        Assert.True(run.Runtime.Audio.Paused);
        // The first Escape closes the settings panel, the second closes the pause menu and
        // resumes.
        run.Key(KeyCode.Escape);
        run.Key(KeyCode.Escape);
        Assert.False(gm.IsPaused);
        Assert.False(run.Runtime.Audio.Paused);
    }

    // Stored quality (none = default) → far clip of the level camera, traffic density, before any panel opens.
    [Theory]
    [InlineData(-1, 220f, 20)]
    [InlineData(0, 160f, 10)]
    [InlineData(2, 300f, 30)]
    public void LevelStart_StoredQuality_AppliedToCameraAndTraffic(int stored, float farClip, int density)
    {
        // The pool is shared between runs. 45 is none of the expected densities, so a level that
        // applies nothing cannot pass on a leftover value.
        TrafficPool.Shared.Density = 45;
        using var run = LevelSceneTests.Start(prefs: p =>
        {
            // -1 stores nothing, which leaves the level to fall back on its default quality.
            if (stored >= 0) p.SetInt("QualitySettings", stored);
        });
        run.Frames(2);
        var gm = GameManager.Instance!;
        Assert.Equal(farClip, gm.vc!.GetComponent<Camera>()!.FarClip);
        Assert.Equal(density, TrafficPool.Shared.Density);
        // The panel has not been opened, so the values above were applied by the level's own
        // start.
        Assert.False(run.Runtime.FindObjectOfType<GameSetting>(includeInactive: true)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Buses_EachCarriesPaintSwapper_OnItsFactoryPaint()
    {
        // Bus 1 is neither the first nor the last in the list, so the instance check at the end
        // fails if the static simply holds whichever bus woke first or last.
        using var run = LevelSceneTests.Start(bus: 1);
        var gm = GameManager.Instance!;
        foreach (var bus in gm.VehicleBus)
        {
            var paint = bus.GetComponent<busTexture>();
            Assert.NotNull(paint);
            Assert.NotEmpty(paint.mesh);
            var renderer = paint.mesh[0]!.GetComponent<MeshRenderer>()!;
            // Compares the material object itself, in the slot that the swapper will write to, so
            // an equal-looking copy does not pass.
            Assert.Same(paint.MetrialTaxture[0], renderer.Materials[paint.metrialIndex[0]]);
        }
        Assert.Same(gm.VehicleBus[1].GetComponent<busTexture>(), busTexture.instance);
    }

    [Fact]
    public void BusCopy_SeatRecords_OwnedByTheCopy()
    {
        using var run = LevelSceneTests.Start();
        var template = GameManager.Instance!.VehicleBus[2];
        var copy = run.Scene.Instantiate(template);
        var a = template.GetComponent<BusWayPoint>()!.totalSeat;
        var b = copy.GetComponent<BusWayPoint>()!.totalSeat;
        Assert.Equal(a.Length, b.Length);
        Assert.NotSame(a[0], b[0]);
        Assert.NotSame(a[0].seatwp, b[0].seatwp);
        // Writes to the copy and reads the template: a shared record would show the seat as
        // reserved in both.
        b[0].seatwp.isreserved = true;
        Assert.False(a[0].seatwp.isreserved);
        // The seat marker is the copy's own, not the template's.
        Assert.NotSame(a[0].seatwp.WP[0], b[0].seatwp.WP[0]);
        // Climbs to the root of the marker's hierarchy; a marker still pointing into the template
        // would end at a different root.
        var top = b[0].seatwp.WP[0];
        while (top.Parent is not null) top = top.Parent;
        Assert.Same(copy, top.GameObject);
    }

    // Heading (degrees) towards the edge the bus is driven at, full throttle.
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    public void CityEdge_BusDrivenAtIt_StaysInside(float yaw)
    {
        using var run = LevelSceneTests.Start();
        var gm = GameManager.Instance!;
        run.Frames(2);
        var edge = GameplayScene.BoundaryHalfSize(CityLayout.Default);
        // Unit vector for the heading: 0 degrees gives +Z, and 90 degrees gives sin 1 and cos 0,
        // so +X.
        var dir = new Vector3(MathF.Sin(yaw * MathUtil.Deg2Rad), 0f, MathF.Cos(yaw * MathUtil.Deg2Rad));
        var side = CityLayout.RightOf(dir) * 2f; // in the right-hand lane of the middle street
        var bus = gm.ActiveBus!.Transform;
        // Starts 30 units short of the edge and keeps the bus's own height, so that it is not sunk
        // into the ground or dropped.
        bus.Position = dir * (edge - 30f) + side + new Vector3(0f, bus.Position.Y, 0f);
        bus.Rotation = MathUtil.FromEulerDegrees(new Vector3(0f, yaw, 0f));
        // At 15 units a second the edge is about two seconds away, well within the six seconds
        // simulated below. The throttle axis then stays at full for the whole loop.
        gm.ActiveBus.GetComponent<Rigidbody>()!.Velocity = dir * 15f;
        run.Runtime.Input.SetVirtualAxis("Vertical", 1f);
        var farthest = 0f;
        for (var i = 0; i < 60 * 6; i++)
        {
            run.Frames(1);
            // The dot product is the distance travelled out along the heading, whichever edge is
            // tested. Keeping the largest value catches a bus that slips past the edge and is
            // pushed back.
            farthest = MathF.Max(farthest, Vector3.Dot(bus.Position, dir));
        }
        // Guards against an empty pass: the bus starts at edge - 30, so it must cover more than 10
        // units towards the boundary before staying inside means anything.
        Assert.True(farthest > edge - 20f, "the bus never reached the edge");
        Assert.True(farthest < edge, $"the bus passed the edge: {farthest} of {edge}");
    }
}
