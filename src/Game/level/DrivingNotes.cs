using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Vehicles;
using Game.Content;
using Game.Core;
using Game.Traffic;

namespace Game.Level;

/// <summary>
/// Watches how the bus is driven and puts a note on screen (through <see cref="LevelNotes"/>) when
/// its front crosses a stop line on red or a wheel rides up on the pavement. Each is said once,
/// when it happens. Notes cost nothing: the stars and the pay are decided elsewhere.
/// </summary>
/// <remarks>
/// A head counts as red while its stop object shows and its change (amber) object does not: a
/// bus that goes over on amber is not told off. A stop line is each box collider under a stop
/// object, its Z axis pointing the way its traffic goes; the bus must cross it going that way.
/// </remarks>
public sealed class DrivingNotes : Component
{
    public static string RedLight => Texts.Get("note.red_light");
    public static string Pavement => Texts.Get("note.pavement");

    /// <summary>The signal controllers whose stop lines count.</summary>
    public TrafficLightsT[] lights = [];

    /// <summary>The city whose pavements count; empty: none do.</summary>
    public CityLayout? city;

    /// <summary>The bus watched; empty: the level controller's active bus.</summary>
    public VehicleController? vehicle;

    public float noteSeconds = 2.5f;

    /// <summary>Seconds after a pavement note before the pavement is mentioned again.</summary>
    public float pavementRepeat = 6f;

    /// <summary>How far past the kerb a wheel's contact must be to count as up on the pavement, metres (about a tyre's width).</summary>
    public float kerbTolerance = 0.3f;

    /// <summary>A stop line's box, with the objects that say whether its head shows red.</summary>
    private readonly record struct Line(GroundBox Box, GameObject Stop, GameObject? Change);

    [NotCopied] private readonly List<Line> lines = new();
    [NotCopied] private VehicleController? watched;
    [NotCopied] private Vector3 lastNose;
    [NotCopied] private bool onPavement;
    [NotCopied] private float sincePavementNote = float.PositiveInfinity;

    protected override void Start()
    {
        var boxes = new List<BoxCollider>();
        foreach (var controller in lights)
        {
            var s = controller.tState;
            Add(s.stop11, s.t11);
            Add(s.stop21, s.t21);
            Add(s.stop31, s.t31);
        }
        return;

        void Add(GameObject? stop, GameObject? change)
        {
            if (stop is null) return;
            boxes.Clear();
            stop.GetComponentsInChildren(boxes, includeInactive: true);
            foreach (var b in boxes) lines.Add(new Line(GroundBox.Of(b.GameObject, b, Vector3.Zero), stop, change));
        }
    }

    protected override void FixedUpdate()
    {
        var bus = vehicle ?? GameManager.Instance?.ActiveVehicle;
        if (bus is null || !bus.GameObject.ActiveInHierarchy) return;
        var t = bus.Transform;
        var fwd = t.Forward;
        fwd.Y = 0f;
        if (fwd.LengthSquared() < 1e-6f) return;
        fwd = Vector3.Normalize(fwd);
        var figures = bus.Settings;
        var nose = t.Position + fwd * (figures.Length * 0.5f);
        nose.Y = 0f;
        if (bus != watched)
        {
            // A new bus starts with nothing crossed and nothing to say.
            watched = bus;
            lastNose = nose;
            onPavement = WheelOnPavement(t, figures);
            return;
        }
        // A jump (a reset to the save point) crosses nothing on its way.
        if (Vector3.DistanceSquared(nose, lastNose) < 9f && CrossedRed(lastNose, nose, fwd)) Say(RedLight);
        lastNose = nose;

        sincePavementNote += Time.FixedDeltaTime;
        var on = WheelOnPavement(t, figures);
        if (on && !onPavement && sincePavementNote >= pavementRepeat)
        {
            sincePavementNote = 0f;
            Say(Pavement);
        }
        onPavement = on;
    }

    private void Say(string note) => LevelNotes.Instance?.Show(note, noteSeconds);

    /// <summary>Whether the front went over the far edge of a red head's stop line, going its way.</summary>
    private bool CrossedRed(Vector3 from, Vector3 to, Vector3 fwd)
    {
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (!line.Stop.ActiveInHierarchy || line.Change is { ActiveInHierarchy: true }) continue;
            var b = line.Box;
            if (Vector3.Dot(fwd, b.AxisZ) < 0.5f) continue;
            var before = Vector3.Dot(from - b.Center, b.AxisZ);
            var after = Vector3.Dot(to - b.Center, b.AxisZ);
            if (before >= b.HalfZ || after < b.HalfZ) continue;
            // Within the line's width, with half a metre for a bus astride the lane's edge.
            if (MathF.Abs(Vector3.Dot(to - b.Center, b.AxisX)) <= b.HalfX + 0.5f) return true;
        }
        return false;
    }

    private bool WheelOnPavement(Transform t, VehicleSettings figures)
    {
        if (city is null) return false;
        var x = figures.Track * 0.5f;
        return city.OnPavement(t.TransformPoint(new Vector3(-x, 0f, figures.FrontAxleZ)), kerbTolerance) ||
               city.OnPavement(t.TransformPoint(new Vector3(x, 0f, figures.FrontAxleZ)), kerbTolerance) ||
               city.OnPavement(t.TransformPoint(new Vector3(-x, 0f, figures.RearAxleZ)), kerbTolerance) ||
               city.OnPavement(t.TransformPoint(new Vector3(x, 0f, figures.RearAxleZ)), kerbTolerance);
    }
}
