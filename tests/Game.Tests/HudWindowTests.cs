/*
 * Plays the level in a real window and checks the screen three ways: widget state, the list of
 * widgets drawn, and pixels of saved screenshots. A test hands WindowPlay.Run a window size, a
 * start-up step and a Script iterator, which yields a number or an Until condition whenever the
 * game has to move on before the next check. Scripts begin with LevelStarted, because the managers
 * and widgets they look up belong to the running level. Keys go down and up through XDo or
 * WindowPlay.Hold, and a key pressed with KeyDown stays held across yields until its KeyUp.
 * Without a usable window the tests are skipped, not failed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.UI;
using Game.Content;
using Game.Core;
using Game.Frontend;
using Game.Level;
using Game.Level.Autopilot;

namespace Game.Tests;

/// <summary>
/// The level's screen in a real window, at the sizes a desktop player meets, with real keys
/// where the fault was about keys. Every test leaves its screenshots in <see cref="WindowPlay.ShotFolder"/>.
/// </summary>
[Collection("Frontend")]
public sealed class HudWindowTests
{
    private static int Level0(Runtime rt) => GameSetup.PrepareLevelStart(rt, new GameOptions { Level = 0, Bus = 0 }, null);

    /// <summary>Waits until the level has started and settled.</summary>
    internal static IEnumerable<object?> LevelStarted(Runtime rt)
    {
        // Both conditions are needed: the scene can be active before the manager has its bus, and
        // the scripts use both.
        yield return WindowPlay.Until("the level", () => rt.Scenes.ActiveScene?.Name == "Gameplay" && GameManager.Instance?.ActiveBus is not null);
        yield return 20;
    }

    /// <summary>
    /// Inactive objects are searched too, so a part of the screen that is hidden at the moment is
    /// still found. A missing one throws with its type name, which says more than a later null
    /// reference.
    /// </summary>
    private static T Find<T>(Runtime rt) where T : class => rt.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException("no " + typeof(T).Name);

    /// <summary>
    /// Looks in the draw list instead of at active flags, because a widget can be active and still
    /// not be drawn.
    /// </summary>
    private static bool Drawn(Runtime rt, Widget w)
    {
        foreach (var d in rt.Ui.DrawList)
            if (d == w) return true;
        return false;
    }

    /// <summary>
    /// Matches only the start of the text, so a caller can name a caption without its variable
    /// ending.
    /// </summary>
    private static bool DrawnText(Runtime rt, string starts)
    {
        foreach (var d in rt.Ui.DrawList)
            if (d is Text t && t.Value.StartsWith(starts, StringComparison.Ordinal)) return true;
        return false;
    }

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 600)]
    public void Wheel_TurnedByAHeldKey_TurnsAboutItsOwnCentre(int width, int height)
    {
        Skip.IfNot(WindowPlay.Available, WindowPlay.SkipReason);
        WindowPlay.Run(width, height, Level0, Script);

        IEnumerable<object?> Script(Runtime rt)
        {
            foreach (var s in LevelStarted(rt)) yield return s;
            var wheel = Find<SteeringWheel>(rt).steeringWheelGraphic!;
            var rect = wheel.ScreenRect;
            var centre = rect.Center;
            // 0.45 of the width is 90% of the wheel's radius: for a wheel 200 wide, 90 from the
            // centre.
            var markRadius = rect.Width * 0.45f; // the yellow top mark sits in the middle of the rim
            var hub = (77, 77, 84);
            var mark = (242, 191, 26);
            using (var rest = new ShotPixels(WindowPlay.Shot(rt, $"wheel-rest-{width}x{height}")))
            {
                Assert.True(rest.Near(centre, hub, 12), $"hub not at the centre at rest: {rest.At(centre)}");
                // Screen y grows downwards, so a negative offset points to the top of the wheel.
                Assert.True(rest.Near(centre + new Vector2(0f, -markRadius), mark, 40), "top mark not at the top at rest");
            }
            // The key stays down until the screenshot has been taken, because the wheel springs
            // back once it is released.
            XDo.KeyDown("d");
            yield return WindowPlay.Until("the wheel to turn", () => wheel.Rotation > 120f, 10);
            // Read directly before the screenshot with no yield between, so the angle belongs to
            // the wheel in the picture.
            var angle = wheel.Rotation * MathF.PI / 180f;
            var turned = WindowPlay.Shot(rt, $"wheel-turned-{width}x{height}");
            XDo.KeyUp("d");
            using (var shot = new ShotPixels(turned))
            {
                // Turned clockwise about its centre: the hub stays, the mark has gone round.
                Assert.True(shot.Near(centre, hub, 12), $"hub moved off the centre: {shot.At(centre)}");
                // Turns the top point clockwise by the angle. At 120 degrees the sine is 0.87 and
                // the cosine -0.5, so the mark is expected right of the centre and below it.
                var at = centre + new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * markRadius;
                Assert.True(shot.Near(at, mark, 40), $"mark not where a turn of {wheel.Rotation:0} degrees puts it: {shot.At(at)}");
                Assert.False(shot.Near(centre + new Vector2(0f, -markRadius), mark, 40), "mark still at the top");
            }
            // Turning must leave the layout rectangle alone; only the drawn picture rotates.
            Assert.Equal(rect.Center, wheel.ScreenRect.Center);
            // Compares with exactly zero, so the spring has to end at rest and not merely close to
            // it.
            yield return WindowPlay.Until("the wheel to spring back", () => wheel.Rotation == 0f, 10);
        }
    }

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 600)]
    public void Hud_AnyWindowSize_ButtonsLegendAndMapKeepApart(int width, int height)
    {
        Skip.IfNot(WindowPlay.Available, WindowPlay.SkipReason);
        WindowPlay.Run(width, height, Level0, Script);

        IEnumerable<object?> Script(Runtime rt)
        {
            foreach (var s in LevelStarted(rt)) yield return s;
            var shot = WindowPlay.Shot(rt, $"hud-{width}x{height}");
            // Interface units must equal window pixels, since the rectangles below are compared
            // with the window size and used to pick screenshot pixels.
            Assert.Equal(new Vector2(width, height), rt.Ui.ScreenSize);
            var map = Find<LevelMap>(rt).map!;
            // The map is a square held to the top right corner by its margin. With a size of 200
            // and a margin of 10 in a window 1280 wide, its left edge would be at 1070.
            var mapRect = new RectF(width - map.Size - map.Margin, map.Margin, map.Size, map.Size);
            var legend = rt.Find("Map Legend")!.GetComponent<Widget>()!.ScreenRect;
            Assert.False(Overlaps(mapRect, legend), $"legend {legend} over the map {mapRect}");
            foreach (var name in new[] { "Camera Button", "Reset Button", "Pause Button" })
            {
                var button = rt.Find(name)!.GetComponent<Widget>()!.ScreenRect;
                Assert.False(Overlaps(mapRect, button), $"{name} {button} over the map {mapRect}");
                Assert.False(Overlaps(legend, button), $"{name} {button} over the legend {legend}");
                Assert.True(button.Max.X <= width && button.Max.Y <= height, name + " off the screen");
            }
            // The legend names the stand the map's dot marks.
            var first = LevelFiles.LoadAll(LevelFiles.DefaultFolder)[0].Stands[0].Name;
            Assert.Equal(first, Find<StandGuide>(rt).legendName!.Value);
            using var pixels = new ShotPixels(shot);
            var cam = rt.Find("Camera Button")!.GetComponent<Widget>()!.ScreenRect;
            // The button's own dark face, not the map's street grid, under its top-left corner.
            Assert.True(pixels.Near(cam.Min + new Vector2(4f, 4f), (41, 46, 56), 24), $"camera button face: {pixels.At(cam.Min + new Vector2(4f, 4f))}");
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one from 0
    /// to 10 and another starting at 10 are apart.
    /// </summary>
    private static bool Overlaps(RectF a, RectF b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [SkippableFact]
    public void TiltScheme_QAndEHeld_GaugeLeansAndNoWheelCaptionStandsAlone()
    {
        Skip.IfNot(WindowPlay.Available, WindowPlay.SkipReason);
        // The preference is set through Run's callback, so the level comes up in the tilt scheme
        // and never has to switch while running.
        WindowPlay.Run(1280, 720, Level0, Script, prefs => prefs.Set(PrefKeys.ControllType, 1));

        IEnumerable<object?> Script(Runtime rt)
        {
            foreach (var s in LevelStarted(rt)) yield return s;
            var gauge = Find<TiltGauge>(rt);
            // The graphic's own flag is checked, and then the draw list for its caption, because
            // hiding the wheel does not by itself prove that the words have gone.
            Assert.False(Find<SteeringWheel>(rt).steeringWheelGraphic!.GameObject.ActiveSelf);
            Assert.False(DrawnText(rt, "A / D"), "the wheel's keys are shown without the wheel");
            Assert.True(Drawn(rt, gauge.gauge!.GetComponent<Widget>()!), "no tilt gauge in the tilt scheme");
            XDo.KeyDown("e");
            // Accepts 80% of the travel, so the test need not wait for the very end: with a travel
            // of 100 the marker has to pass 80.
            yield return WindowPlay.Until("the gauge to lean right", () => gauge.marker!.AnchoredPosition.X > 0.8f * gauge.travel, 10);
            WindowPlay.Shot(rt, "tilt");
            // E is released before Q goes down, so only one key pulls on the gauge while it swings
            // across to the other side.
            XDo.KeyUp("e");
            XDo.KeyDown("q");
            yield return WindowPlay.Until("the gauge to lean left", () => gauge.marker!.AnchoredPosition.X < -0.8f * gauge.travel, 10);
            XDo.KeyUp("q");
        }
    }

    [SkippableFact]
    public void CloseDoors_PressedWithF_WholeButtonGoesWhileTheDoorsClose()
    {
        Skip.IfNot(WindowPlay.Available, WindowPlay.SkipReason);
        WindowPlay.Run(1280, 720, Level0, Script);

        IEnumerable<object?> Script(Runtime rt)
        {
            foreach (var s in LevelStarted(rt)) yield return s;
            var gm = GameManager.Instance!;
            // Puts the bus in the bay directly, as the subject here is the door buttons and not
            // the driving.
            LevelSceneTests.Park(gm);
            yield return WindowPlay.Until("the door button", () => ParkingManager.Instance!.GateBtn!.ActiveSelf);
            // The first press opens the doors and lets the passengers board; the second, further
            // down, closes them.
            foreach (var s in WindowPlay.Hold("f", 4)) yield return s;
            var close = gm.gateCloseBtn!;
            // The close button becoming active is the sign that boarding has ended, hence the
            // longer limit.
            yield return WindowPlay.Until("everyone aboard", () => close.ActiveSelf, 60);
            yield return 10;
            Assert.True(DrawnText(rt, "CLOSE DOORS"));
            foreach (var s in WindowPlay.Hold("f", 4)) yield return s;
            // The object stays active while the doors close and only its image is switched off.
            // Its words and the arrow are separate widgets, so each is looked up in the draw list.
            Assert.True(close.ActiveSelf);
            Assert.False(close.GetComponent<Image>()!.Enabled);
            Assert.False(DrawnText(rt, "CLOSE DOORS"), "the button's words float on without it");
            Assert.False(Drawn(rt, gm.gateArrow!.GetComponent<Widget>()!), "the guide arrow points at a button that has gone");
            Assert.Equal("Doors closing…", Find<StandGuide>(rt).message!.Value);
            WindowPlay.Shot(rt, "doors-closing");
            // busStopNo counts from zero, so 1 is the second stand.
            yield return WindowPlay.Until("the next stand", () => gm.busStopNo == 1, 5);
            // At the next bay the arrow guides again.
            LevelSceneTests.Park(gm);
            yield return WindowPlay.Until("the next door button", () => ParkingManager.Instance!.GateBtn!.ActiveSelf, 5);
            // Gives the arrow time to be drawn after the button has become active.
            yield return 2;
            Assert.True(Drawn(rt, gm.gateArrow!.GetComponent<Widget>()!));
        }
    }

    [SkippableFact]
    public void BayApproach_DrivenWithW_ReadoutCountsDownToTheBay()
    {
        Skip.IfNot(WindowPlay.Available, WindowPlay.SkipReason);
        WindowPlay.Run(1280, 720, Level0, Script);

        IEnumerable<object?> Script(Runtime rt)
        {
            foreach (var s in LevelStarted(rt)) yield return s;
            var gm = GameManager.Instance!;
            var guide = Find<StandGuide>(rt);
            var start = Metres(guide, gm);
            Assert.InRange(start, 55f, 80f); // the first stand is in sight down the street
            // The label was written on an earlier frame and the distance is measured now. They
            // agree because no key has been pressed and the bus is still standing. A distance of
            // 62.4 reads "Bay in 62 m".
            Assert.Equal($"Bay in {MathF.Round(start):0} m", guide.message!.Value);
            XDo.KeyDown("w");
            yield return WindowPlay.Until("the bay to come near", () => Metres(guide, gm) < 35f, 30);
            XDo.KeyUp("w");
            Assert.StartsWith("Bay in ", guide.message!.Value);
            WindowPlay.Shot(rt, "bay-approach");
            // Brakes the bus before it is placed by hand, so that it does not carry its speed away
            // from the chosen spot.
            XDo.KeyDown("s");
            yield return WindowPlay.Until("the bus to stop", () => gm.ActiveVehicle!.Speed < 0.5f, 20);
            XDo.KeyUp("s");
            // A driver a little short of the bay (bus 0's tail 2.05 m from coming in), then in it: the readout says which.
            LevelSceneTests.Place(gm, -6.75f);
            yield return 10;
            // The label shows one decimal, so the 2.05 m still missing reads as 2.1.
            Assert.Equal("Move forward 2.1 m", guide.message!.Value);
            WindowPlay.Shot(rt, "bay-move-forward");
            LevelSceneTests.Place(gm, 0f);
            // Front and back must be in at the same moment; one end alone does not count as
            // parked.
            yield return WindowPlay.Until("the bay's test", () => ParkingManager.Instance is { tFront: true, tBack: true }, 5);
            yield return 2;
            Assert.Equal("In the bay — open the doors (F)", guide.message!.Value);
            WindowPlay.Shot(rt, "bay-in");
        }
    }

    /// <summary>
    /// Asks the guide for its message only to get the distance that comes with it, so the tests
    /// measure by the same rule as the label.
    /// </summary>
    private static float Metres(StandGuide guide, GameManager gm)
    {
        guide.Message(gm, out var metres);
        return metres;
    }

    [SkippableFact]
    public void FirstLevelHint_OverSkyAndBuildings_OnADarkBacking()
    {
        Skip.IfNot(WindowPlay.Available, WindowPlay.SkipReason);
        WindowPlay.Run(1280, 720, Level0, Script);

        IEnumerable<object?> Script(Runtime rt)
        {
            foreach (var s in LevelStarted(rt)) yield return s;
            var hint = rt.Find("First Level Hint")!.GetComponent<Widget>()!.ScreenRect;
            using var pixels = new ShotPixels(WindowPlay.Shot(rt, "first-level-hint"));
            // Along the panel's edges, between the words: dark whatever lies behind.
            for (var i = 1; i < 10; i++)
            {
                // Nine points from 10% to 90% of the width, 3 pixels below the top edge. On a
                // panel 400 wide they are 40 apart.
                var p = new Vector2(hint.X + hint.Width * i / 10f, hint.Y + 3f);
                var (r, g, b) = pixels.At(p);
                // Tests the brightest channel, so a strongly coloured background showing through
                // fails as surely as a white one.
                Assert.True(Math.Max(r, Math.Max(g, b)) < 60, $"hint backing not dark at {p}: {r},{g},{b}");
            }
        }
    }

    [SkippableFact]
    public void StarLoss_HardHitOnALampPost_NoteSaysSoAtOnce()
    {
        Skip.IfNot(WindowPlay.Available, WindowPlay.SkipReason);
        WindowPlay.Run(1280, 720, Level0, Script);

        IEnumerable<object?> Script(Runtime rt)
        {
            foreach (var s in LevelStarted(rt)) yield return s;
            var gm = GameManager.Instance!;
            var note = Find<StarLossNote>(rt);
            var lamp = rt.Find("Street Light")!.GetComponent<Collider>()!;
            var mass = gm.ActiveBus!.GetComponent<Rigidbody>()!.Mass;
            // Raises the collision event directly, which makes the hit the same on every run. Its
            // strength is scaled by the bus's mass, so it stays equally hard in proportion if the
            // mass changes.
            PhysicsEvents.CollisionEnter(gm.ActiveBusWayPoint!, new Collision(lamp, Vector3.UnitX, mass * 5f));
            yield return 2;
            // One of the three stars is gone, and the row below must agree: the first two lit, the
            // last one off.
            Assert.Equal(2, GameManager.totalStar);
            Assert.Equal("−1 star: hit a lamp post", note.notes!.Showing(0));
            Assert.True(note.notes.slots[0].ActiveInHierarchy);
            Assert.Equal([true, true, false], note.stars.Select(s => s.ActiveSelf));
            WindowPlay.Shot(rt, "star-loss");
            // The note has to disappear on its own, with no input from the player.
            yield return WindowPlay.Until("the note to go", () => !note.notes.slots[0].ActiveSelf, 8);
        }
    }

    [SkippableFact]
    public void Tally_LevelOne_NamesTheFaresBehindThePassengerDrop()
    {
        Skip.IfNot(WindowPlay.Available, WindowPlay.SkipReason);
        // 100 is the value that submitting a rating stores, so this player counts as having rated
        // already.
        WindowPlay.Run(1280, 720, Level0, Script, prefs => prefs.Set(PrefKeys.GameRatedByUser, 100));

        IEnumerable<object?> Script(Runtime rt)
        {
            foreach (var s in LevelStarted(rt)) yield return s;
            var gm = GameManager.Instance!;
            // Starts at -1 because a total of zero would be a valid result; any value from zero up
            // means the event has fired.
            var paid = -1;
            gm.TallyFinished += total => paid = total;
            // Set before LevelComplete, so that the tally has fares to work with.
            gm.totalLevelEarning = 650;
            gm.LevelComplete();
            yield return WindowPlay.Until("the tally", () => paid >= 0, 20);
            yield return 10;
            Assert.Equal(4, paid); // level 1 pays its four ones
            // The fares are multiplied by zero and one is added, so $650 contributes 1, which is
            // one of the four ones in the total.
            Assert.Equal("= your fares $650 × 0 + 1 (level 1 is a practice run)", Find<FaresLine>(rt).label!.Value);
            Assert.True(DrawnText(rt, "= your fares"));
            WindowPlay.Shot(rt, "tally");
        }
    }

    [SkippableFact]
    public void RatingPrompt_AfterTheTally_EscapeClosesIt_KeysRateAndSubmit()
    {
        Skip.IfNot(WindowPlay.Available, WindowPlay.SkipReason);
        WindowPlay.Run(1280, 720, Level0, Script);

        IEnumerable<object?> Script(Runtime rt)
        {
            foreach (var s in LevelStarted(rt)) yield return s;
            var gm = GameManager.Instance!;
            // Straight into the level there is no menu that made the prompt: make it as the menu does.
            RatingPromptBuilder.Build(rt.Scenes.ActiveScene!);
            yield return 2;
            var done = false;
            // Subscribed before LevelComplete, so the event cannot be missed.
            gm.TallyFinished += _ => done = true;
            gm.LevelComplete();
            yield return WindowPlay.Until("the tally", () => done, 20);
            yield return 5;
            var prompt = RatingManager.Instance!.RatePanel!;
            Assert.True(prompt.ActiveInHierarchy);
            WindowPlay.Shot(rt, "tally-rating");
            foreach (var s in WindowPlay.Hold("Escape", 4)) yield return s;
            Assert.False(prompt.ActiveSelf);
            // Both panels are open at this point, so one key press must not close the two
            // together.
            Assert.True(gm.CompletePanel!.ActiveSelf); // Escape closed the prompt only
            // Escape has closed the prompt, so it is opened again for the second half: 4 picks the
            // rating and Return submits it.
            RatingManager.Instance.ActiveGameRating(true);
            yield return 3;
            foreach (var s in WindowPlay.Hold("4", 4)) yield return s;
            Assert.Equal(4, RatingManager.Instance.ratedValue);
            foreach (var s in WindowPlay.Hold("Return", 4)) yield return s;
            Assert.False(prompt.ActiveSelf);
            Assert.Equal(100, rt.Prefs.Get(PrefKeys.GameRatedByUser));
            // The app object here records what the game asks to open, and one submission must ask
            // exactly once.
            Assert.Single(((RecordingApp)rt.App).Opened);
            Assert.Equal("Gameplay", rt.Scenes.ActiveScene!.Name); // NEXT under the prompt was not pressed
        }
    }

    [SkippableFact]
    public void Autoplay_InAWindow_ShowsDemoUntilAKeyTakesOver()
    {
        Skip.IfNot(WindowPlay.Available, WindowPlay.SkipReason);
        // Level0 is not used here because the start needs the Autoplay option as well.
        WindowPlay.Run(1280, 720, rt => GameSetup.PrepareLevelStart(rt, new GameOptions { Level = 0, Bus = 0, Autoplay = true }, null), Script);

        IEnumerable<object?> Script(Runtime rt)
        {
            foreach (var s in LevelStarted(rt)) yield return s;
            yield return 30;
            Assert.True(DrawnText(rt, "DEMO"), "no demo label while the game drives itself");
            WindowPlay.Shot(rt, "demo");
            // A short press is enough: the label must still be gone after W has been released, so
            // control stays with the player.
            foreach (var s in WindowPlay.Hold("w", 4)) yield return s;
            Assert.False(DrawnText(rt, "DEMO"), "the demo label stays after the player took over");
        }
    }
}
