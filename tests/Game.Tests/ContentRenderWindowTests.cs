/*
 * Renders the city in a real window and keeps a screenshot of each view. The test starts a runtime
 * that is not headless, registers a scene that Stage fills, runs the window for a fixed number of
 * frames and then judges the picture by its file size. Stage builds the showcase level and moves
 * the camera, the bus or the lights to suit the view asked for.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Game.Content;

namespace Game.Tests;

public class ContentRenderWindowTests
{
    /// <summary>Folder for the screenshots, kept after the run so they can be looked at.</summary>
    private static string ShotFolder => Path.Combine(Path.GetTempPath(), "busgame-shots");

    public enum View { Driving, Stand, Overview, Junction, BusCamera, Fleet }

    [SkippableTheory]
    [InlineData(View.Driving, 0)]
    [InlineData(View.Driving, 5)]
    [InlineData(View.Stand, 3)]
    [InlineData(View.Overview, 2)]
    [InlineData(View.Junction, 1)]
    [InlineData(View.BusCamera, 2)]
    [InlineData(View.Fleet, 4)]
    public void View_RendersCity_ScreenshotIsNotBlank(View view, int quality)
    {
        // Without a display the case is reported as skipped, not failed.
        Skip.IfNot(WindowHost.DisplayAvailable, "no display: run ./test.sh, which starts a virtual one when xvfb-run is installed");
        Directory.CreateDirectory(ShotFolder);
        var shot = Path.Combine(ShotFolder, $"{view.ToString().ToLowerInvariant()}-q{quality}.png");
        // Removes the picture of an earlier run, which would otherwise satisfy the checks below
        // even if nothing was written. The folder is created first because deleting inside a
        // missing folder throws.
        File.Delete(shot);
        using var runtime = new Runtime(new RuntimeOptions { Headless = false });
        runtime.Quality.Level = quality;
        runtime.Scenes.Add(SceneDefinition.FromAction("View", s => Stage(s, view)));
        runtime.Scenes.LoadImmediately(0);
        WindowHost.Run(runtime, new HostOptions { Frames = 40, Screenshot = shot, Title = "render test" });
        Assert.True(File.Exists(shot));
        // A flat single-colour frame compresses to almost nothing; a drawn city does not.
        Assert.True(new FileInfo(shot).Length > 60_000, $"screenshot only {new FileInfo(shot).Length} bytes");
    }

    private static void Stage(Scene s, View view)
    {
        // The two parked views use level 3 with no approach distance, so the bus is at its stand;
        // the others use level 0 and bus 1 with an approach of 34.
        var parts = ContentShowcase.Build(s, levelIndex: view is View.Stand or View.BusCamera ? 3 : 0, busIndex: view == View.Stand ? 2 : view == View.BusCamera ? 4 : 1, approach: view is View.Stand or View.BusCamera ? 0f : 34f);
        var cam = parts.Camera.Transform;
        var bus = parts.Bus.Root.Transform;
        // Driving has no case: it keeps the camera where the showcase put it.
        switch (view)
        {
            case View.Stand:
                parts.Bus.Animator.SetBool(BusBuilder.GateFlag, true);
                foreach (var p in parts.Passengers) p.Animator.SetBool(PassengerBuilder.WalkFlag, true);
                // Given in the bus's own space, so the camera keeps its place beside the bus
                // whichever way the stand faces.
                cam.Position = bus.TransformPoint(new Vector3(5.5f, 4.5f, -10f));
                cam.LookAt(bus.TransformPoint(new Vector3(2f, 1f, 1f)));
                break;
            case View.BusCamera:
                // What the player sees while parked: the bus's own stand camera.
                parts.Bus.Animator.SetBool(BusBuilder.GateFlag, true);
                // The ordinary camera is switched off before the stand camera comes on, leaving
                // the picture to the latter.
                parts.Camera.GameObject.SetActive(false);
                parts.Bus.StandCamera.SetActive(true);
                break;
            case View.Fleet:
                {
                    // Every bus of the garage side by side on the park's street, seen from the front.
                    parts.Bus.Root.SetActive(false);
                    var lane = parts.City.Roads.FindLane(new Vector3(-94f, 0f, -50f), 0f)!;
                    for (var i = 0; i < BusCatalog.Buses.Count; i++)
                    {
                        var b = BusBuilder.Build(s, i);
                        // Frozen, so physics does not move the buses out of the row while the
                        // frames run.
                        b.Body.Frozen = true;
                        // One bus every 16 m along the lane: 10, 26, 42, 58 and 74 m for five
                        // buses. The catalogue's 14 m limit on length leaves a gap between them.
                        b.Root.Transform.Position = lane.PointAt(10f + 16f * i);
                        // Half a turn from the lane's heading faces the buses back towards the
                        // camera, which stands near the 2 m mark.
                        b.Root.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0f, lane.Yaw + 180f, 0f));
                    }
                    cam.Position = lane.PointAt(2f) + new Vector3(-5f, 3.5f, 0f);
                    cam.LookAt(lane.PointAt(30f) + new Vector3(1f, 1.0f, 0f));
                    break;
                }
            case View.Junction:
                {
                    // Coming up to a signalled junction, lights at red for this approach.
                    var node = parts.City.Roads.Intersections.First(i => i.IsSignalled);
                    var lane = parts.City.Roads.Lanes[node.Incoming[0]];
                    // Stands 26 m short of the lane's end and 4 m up, looking past the stop line
                    // into the junction.
                    cam.Position = lane.End - lane.Direction * 26f + new Vector3(0f, 4f, 0f);
                    cam.LookAt(lane.End + lane.Direction * 8f + new Vector3(0f, 2f, 0f));
                    // Changes the heads of this junction alone: the chosen lane gets the first
                    // light, the other approaches the third.
                    foreach (var h in parts.City.Signals)
                        if (h.Approach.Intersection == node.Id) h.Show(h.Approach.Lane == lane.Id, false, h.Approach.Lane != lane.Id);
                    break;
                }
            case View.Overview:
                cam.Position = new Vector3(-260f, 120f, -260f);
                cam.LookAt(new Vector3(-40f, 0f, -40f));
                // The point looked at is already about 333 m away, so the far plane is pushed out
                // to take in the city behind it.
                parts.Camera.FarClip = 800f;
                break;
        }
    }
}
