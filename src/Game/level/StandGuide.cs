using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Content;
using Game.Core;

namespace Game.Level;

/// <summary>
/// The next stop on the screen: its name (here and in the map's legend) and, while the stand is
/// near, how far the bus still has to go to stand in the bay ("Bay in 24 m", "Move forward 2.1 m",
/// "Back up 0.8 m"), then what the stop asks for next. Measured from the bus's bay markers (just
/// inside its nose and tail) to how far the bay's end volumes reach, as the bay's own test is.
/// </summary>
public sealed class StandGuide : Component
{
    public GameObject? panel;
    public Text? standName;
    public Text? message;

    /// <summary>The next stop's name under the map.</summary>
    public Text? legendName;

    /// <summary>The first level's hint above the guide: the guide moves down while it shows.</summary>
    public GameObject? firstLevelHint;
    public float belowHintOffset = 70f;

    /// <summary>The distance readout shows from this far before the bay to <see cref="pastDistance"/> past it.</summary>
    public float nearDistance = 150f;
    public float pastDistance = 80f;

    /// <summary>Below this speed (m/s) the bus counts as stopped in the bay.</summary>
    public float stoppedSpeed = 1f;

    public float bayLength = CityLayout.Default.BayLength;

    [NotCopied] private int shownStop = -1;
    [NotCopied] private GameObject? shownBus;
    [NotCopied] private Transform? frontMarker, backMarker;
    [NotCopied] private float baseY = float.NaN;

    // The guide's words, looked up once per guide; each distance readout is made on first use:
    // metres, and tenths of a metre below 100 m.
    [NotCopied] private Words? words;
    [NotCopied] private int doorsVersion = -1;
    [NotCopied] private bool doorsOnPad;

    // Two lines name the doors' key: written again when the player rebinds it or changes between
    // keys and a gamepad (only those two lines: the distance readouts stay).
    private Words Said
    {
        get
        {
            words ??= new Words();
            var input = Runtime.Input;
            var pad = input.LastUsed == InputDevice.Gamepad;
            if (input.BindingsVersion != doorsVersion || pad != doorsOnPad)
            {
                (doorsVersion, doorsOnPad) = (input.BindingsVersion, pad);
                words.NameDoors(KeyCaption.Name(input.Bindings, DoorKey, pad, firstKeyOnly: true));
            }
            return words;
        }
    }

    private static readonly BindingSlot DoorKey = BindingSlot.Key("Doors");

    private sealed class Words
    {
        public string InBay = "", AllAboard = "";
        public readonly string Follow = Texts.Get("guide.follow"), BrakeNow = Texts.Get("guide.brake_now");
        public readonly string CloserToKerb = Texts.Get("guide.closer"), Straighten = Texts.Get("guide.straighten");
        public readonly string Boarding = Texts.Get("guide.boarding");
        public readonly string Closing = Texts.Get("guide.closing"), EveryoneOff = Texts.Get("guide.everyone_off");
        public readonly string?[] Ahead = new string?[1000], Forward = new string?[1000], Back = new string?[1000];

        public void NameDoors(string doors) => (InBay, AllAboard) = (Texts.Format("guide.in_bay", doors), Texts.Format("guide.all_aboard", doors));
    }

    protected override void LateUpdate()
    {
        var gm = GameManager.Instance;
        var stand = gm?.ActiveStand;
        var show = gm is { IsCompleting: false } && stand is not null;
        if (panel is not null && panel.ActiveSelf != show) panel.SetActive(show);
        if (!show) return;
        if (gm!.busStopNo != shownStop) ShowNames(gm);
        PlaceBelowHint();
        var text = Message(gm, out var _);
        if (message is not null && !ReferenceEquals(message.Value, text)) message.Value = text;
    }

    /// <summary>
    /// What the guide says now; <paramref name="metresToGo"/> is how far the bus still has to move
    /// along the bay for both markers to be in reach (positive ahead, negative back, 0 when they
    /// are), NaN when not measured.
    /// </summary>
    public string Message(GameManager gm, out float metresToGo)
    {
        metresToGo = float.NaN;
        var w = Said;
        var bay = ParkingManager.Instance;
        if (bay is null) return w.Follow;
        if (bay.isParked)
        {
            if (gm.gateCloseBtn is { ActiveSelf: true } close)
                return close.GetComponent<Image>() is { Enabled: false } ? w.Closing : w.AllAboard;
            return gm.IsFinalBusStand() ? w.EveryoneOff : w.Boarding;
        }
        if (bay.tFront && bay.tBack) return gm.ActiveVehicle is { } v && MathF.Abs(v.Speed) > stoppedSpeed ? w.BrakeNow : w.InBay;
        if (gm.ActiveBus is not { } bus) return w.Follow;
        FindMarkers(bus);
        var toBay = Quaternion.Inverse(bay.Transform.Rotation);
        var origin = bay.Transform.Position;
        Vector3 Local(Vector3 p) => Vector3.Transform(p - origin, toBay);
        var front = frontMarker is not null ? Local(frontMarker.Position) : Local(bus.Transform.Position + bus.Transform.Forward);
        var back = backMarker is not null ? Local(backMarker.Position) : Local(bus.Transform.Position - bus.Transform.Forward);
        var middle = (front + back) * 0.5f;
        var heading = front - back;
        // Only on the bay's own stretch of road, heading its way.
        var aligned = heading.Z > 0f && MathF.Abs(heading.X) < heading.Z && MathF.Abs(middle.X) < 6f;
        var reach = BayGeometry.MarkerReach(bayLength);
        // The tail still behind the bay's back end: go on; the nose out past its front end: back up.
        var toGo = back.Z < -reach ? -reach - back.Z : front.Z > reach ? reach - front.Z : 0f;
        if (!aligned || toGo > nearDistance || toGo < -pastDistance) return w.Follow;
        metresToGo = toGo;
        if (toGo == 0f)
            return front.X < -BayGeometry.SideTolerance && back.X < -BayGeometry.SideTolerance ? w.CloserToKerb : w.Straighten;
        if (toGo >= 5f) return Cached(w.Ahead, (int)MathF.Round(toGo), "guide.bay_in");
        // Rounded up to a tenth, so that "0.0 m" never shows while the bus is still out.
        return toGo > 0f
            ? Cached(w.Forward, (int)MathF.Ceiling(toGo * 10f), "guide.forward", 0.1f)
            : Cached(w.Back, (int)MathF.Ceiling(-toGo * 10f), "guide.back", 0.1f);
    }

    private static string Cached(string?[] table, int index, string key, float unit = 1f)
    {
        index = Math.Clamp(index, 0, table.Length - 1);
        return table[index] ??= unit == 1f ? Texts.Format(key, index) : Texts.Format(key, index * unit);
    }

    private void ShowNames(GameManager gm)
    {
        shownStop = gm.busStopNo;
        var names = gm.CurrentLevelManager?.standNames ?? [];
        var name = shownStop >= 0 && shownStop < names.Length ? names[shownStop] : "";
        if (standName is not null) standName.Value = Texts.Format(gm.IsFinalBusStand() ? "guide.last_stop" : "guide.next_stop", name);
        if (legendName is not null) legendName.Value = name;
    }

    private void PlaceBelowHint()
    {
        if (panel?.GetComponent<Widget>() is not { } w) return;
        if (float.IsNaN(baseY)) baseY = w.AnchoredPosition.Y;
        var y = baseY + (firstLevelHint is { ActiveSelf: true } ? belowHintOffset : 0f);
        if (w.AnchoredPosition.Y != y) w.AnchoredPosition = new Vector2(w.AnchoredPosition.X, y);
    }

    private void FindMarkers(GameObject bus)
    {
        if (shownBus == bus) return;
        shownBus = bus;
        (frontMarker, backMarker) = BayGeometry.Markers(bus.Transform);
    }
}
