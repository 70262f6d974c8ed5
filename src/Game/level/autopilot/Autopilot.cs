using Game.Core;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Engine.Vehicles;
using Game.Content;
using Game.Traffic;

namespace Game.Level.Autopilot;

/// <summary>
/// The demo driver: takes the bus along the roads to the active stand, stops inside the bay,
/// presses the door button when it shows, waits, presses the close-doors button when it shows
/// and goes on, up to the tally; it closes ads and goes on from a break. It only uses what a
/// player has: the on-screen controls' axes, the wheel and the buttons. Prints a line per stop and a closing line, and ends a demo run
/// with exit code 0, or 1 with a line saying where it got stuck.
/// </summary>
public sealed class Autopilot : Component
{
    public enum Phase
    {
        Driving,
        Settling,
        Parked,
        DoorsOpen,
        Leaving,
        Tally,
        Recovering,
        Reversing,
        Done,
    }

    /// <summary>Where the stop lines and the closing line go (standard output in a demo run).</summary>
    public Action<string>? Print;

    /// <summary>The streets, for road routes and the lights on them; without them the bus heads straight for the bay.</summary>
    public AutopilotRoutes? Routes;

    /// <summary>Quit the game when done (a headless demo run); in a window the level stays on screen.</summary>
    public bool QuitWhenDone;

    /// <summary>Game seconds allowed per stand, beyond the drive itself and the red lights on it, before the run counts as stuck.</summary>
    public double SecondsPerStand = 90;

    public IAutopilotInput? Controls;

    /// <summary>In a window: any key or click of the player's ends the demo and hands the bus over.</summary>
    public bool HandBackOnInput;

    /// <summary>The "DEMO" label on the screen while the game drives itself; hidden when the player takes over.</summary>
    public GameObject? demoLabel;

    [NotCopied] public Phase phase;
    [NotCopied] private readonly AutopilotDriver driver = new();
    [NotCopied] private readonly AutopilotAds ads = new();
    [NotCopied] private int plannedStop = -1;
    [NotCopied] private int timedStop = -1;
    [NotCopied] private double phaseSince;
    [NotCopied] private double standSince;
    [NotCopied] private double standDeadline = double.MaxValue;
    [NotCopied] private int aboardAtOpen;
    [NotCopied] private int earnedAtOpen;
    [NotCopied] private Transform? frontMarker, backMarker;
    [NotCopied] private bool subscribed;
    [NotCopied] private int paidTotal = -1;

    public AutopilotDriver Driver => driver;

    protected override void OnDisable() => Controls?.Release();

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm?.ActiveBus is not { } bus || gm.ActiveVehicle is not { } vehicle || Controls is null) return;
        if (!subscribed)
        {
            gm.TallyFinished += OnTally;
            subscribed = true;
            standSince = Time.Time;
            standDeadline = Time.Time + 600;
            // The bus's own figures, as its vehicle holds them.
            var figures = vehicle.Settings;
            frontAxleOffset = figures.FrontAxleZ;
            halfLength = figures.Length * 0.5f;
            frontOverhang = halfLength - frontAxleOffset;
            driver.Wheelbase = figures.Wheelbase;
            driver.MaxSteerDegrees = figures.MaxSteerAngle;
        }
        if (phase == Phase.Done) return;
        if (HandBackOnInput && PlayerTookOver())
        {
            Say("autopilot off: the player drives");
            demoLabel?.SetActive(false);
            phase = Phase.Done;
            Controls.Release();
            Runtime.ExitCode = 0;
            Enabled = false;
            return;
        }
        if (ads.Attend(Runtime, Controls)) return;
        if (Time.TimeScale == 0f) return; // paused: hands off until the game resumes
        if (Time.Time > standDeadline && phase != Phase.Tally)
        {
            Stuck(gm, vehicle);
            return;
        }
        FindMarkers(bus);
        switch (phase)
        {
            case Phase.Driving:
                Drive(gm, bus, vehicle);
                break;
            case Phase.Settling:
                Settle(gm, bus, vehicle);
                break;
            case Phase.Parked:
                Controls.Drive(0f, 0f, 1f);
                if (Time.Time - phaseSince > 20) Enter(Phase.Settling);
                break;
            case Phase.DoorsOpen:
                Controls.Drive(0f, 0f, 1f);
                if (gm.gateCloseBtn is { ActiveInHierarchy: true } close && close.GetComponent<Image>() is not { Enabled: false } && Time.Time - phaseSince > 0.3)
                {
                    StopLine(gm, final: false);
                    Controls.Press(close);
                    Enter(Phase.Leaving);
                }
                else if (gm.IsCompleting)
                {
                    StopLine(gm, final: true);
                    Enter(Phase.Tally);
                }
                break;
            case Phase.Recovering:
                // Backing off whatever the bus ran into, and on while a car stands waiting for it
                // (never into what stands behind), then on along its way.
                var backing = Time.Time - phaseSince;
                // At a walking pace, which a car backing away from the bus keeps up with; braking
                // once what stands behind is near.
                var back = RoomBehind(bus) > 2.5f && vehicle.Speed > -Game.Traffic.CarFollowing.MaxReverse ? -0.6f : vehicle.Speed < -0.3f ? 0.5f : 0f;
                Controls.Drive(driver.StepBack(FrontAxle(bus) - bus.Transform.Forward * driver.Wheelbase, bus.Transform.Forward, bus.Transform.Right), back, 0f);
                if (backing > 2.5 && (backing > 7 || !CarWaitsForBus(bus)))
                {
                    // Backed along its own way: go on along it; pushed off it: a fresh route.
                    if (!driver.Rejoin(FrontAxle(bus), bus.Transform.Forward, 2.5f)) plannedStop = -1;
                    else AllowUntil(Time.Time + SecondsPerStand + driver.Remaining / 2f);
                    Enter(Phase.Driving);
                }
                break;
            case Phase.Reversing:
                Controls.Drive(0f, -0.4f, 0f);
                if (Time.Time - phaseSince > 5)
                {
                    plannedStop = -1;
                    Enter(Phase.Driving);
                }
                break;
            case Phase.Leaving:
                Controls.Drive(0f, 0f, 1f);
                if (gm.busStopNo != plannedStop) Enter(Phase.Driving);
                break;
        }
    }

    private static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>();

    private bool PlayerTookOver()
    {
        var input = Runtime.Input;
        for (var code = 1; code <= KeyCode.Max; code++)
            if (input.GetKeyDown(code)) return true;
        foreach (var button in PadButtons)
            if (input.GetPadButtonDown(button)) return true;
        var events = input.PointerEvents;
        for (var i = 0; i < events.Count; i++)
            if (events[i].Kind == PointerEventKind.Down && events[i].PointerId != OnScreenControls.WheelFinger && events[i].PointerId != OnScreenControls.TapFinger) return true;
        return false;
    }

    private void Enter(Phase next)
    {
        phase = next;
        phaseSince = Time.Time;
    }

    private void Drive(GameManager gm, GameObject bus, VehicleController vehicle)
    {
        if (!Bay(out var center, out var axis, out _)) return;
        var firstPlan = timedStop != gm.busStopNo;
        if (firstPlan)
        {
            timedStop = gm.busStopNo;
            standSince = Time.Time;
        }
        if (plannedStop != gm.busStopNo)
        {
            plannedStop = gm.busStopNo;
            var start = FrontAxle(bus);
            var route = realign
                ? new List<Vector3> { start, center - axis * 12f }
                : Routes?.Plan(start, bus.Transform.Forward, center, axis) ?? new List<Vector3> { start, center - axis * 24f };
            realign = false;
            // The front axle ends where it stands when the bus's middle is at the bay's centre.
            route.Add(center + axis * frontAxleOffset);
            driver.SetPath(route);
            // Time allowed: the base per stand plus the drive at a slow pace; a mishap (a new
            // plan, or backing off and going on) extends it, up to a hard limit.
            var length = 0f;
            for (var i = 1; i < route.Count; i++) length += Vector3.Distance(route[i - 1], route[i]);
            var lights = Routes?.RouteStops.Count ?? 0;
            var due = Time.Time + SecondsPerStand + length / 2f + 45f * lights;
            if (firstPlan) standDeadline = due;
            else AllowUntil(due);
        }
        waitingForStoppedCar = false;
        var cap = SpeedCap(bus, out var trafficCap);
        var (steer, pedal) = driver.Step(FrontAxle(bus), bus.Transform.Forward, bus.Transform.Right, vehicle.Speed, cap);
        // Standing in traffic is not being stuck: the wait does not count against the stand's time.
        if (trafficCap < 0.5f && MathF.Abs(vehicle.Speed) < 0.3f) AllowUntil(standDeadline + Time.DeltaTime);
        // Face to face with a car that stands waiting for us: back off so that it can pass.
        if (waitingForStoppedCar && MathF.Abs(vehicle.Speed) < 0.3f) standoff += Time.DeltaTime;
        else standoff = 0f;
        if (standoff > 8f)
        {
            standoff = 0f;
            Enter(Phase.Recovering);
            return;
        }
        if (driver.Remaining < 1.2f && MathF.Abs(vehicle.Speed) < 0.4f)
        {
            Enter(Phase.Settling);
            Controls!.Drive(0f, 0f, 1f);
            return;
        }
        // Pushing without moving: something is in the way.
        if (pedal > 0.5f && MathF.Abs(vehicle.Speed) < 0.3f) blockedFor += Time.DeltaTime;
        else blockedFor = 0f;
        if (blockedFor > 4f)
        {
            blockedFor = 0f;
            Enter(Phase.Recovering);
            return;
        }
        Controls!.Drive(steer, pedal, 0f);
    }

    /// <summary>Moves the stand's time limit out to <paramref name="due"/> after a mishap, never past the hard limit.</summary>
    private void AllowUntil(double due) => standDeadline = Math.Min(Math.Max(standDeadline, due), standSince + 1500);

    [NotCopied] private float blockedFor;
    [NotCopied] private bool waitingForStoppedCar;
    [NotCopied] private float standoff;
    [NotCopied] private float frontOverhang = 3f;
    [NotCopied] private float halfLength = 6f;

    /// <summary>Half the bus's width, for the room it needs on its way.</summary>
    public float BodyHalfWidth = 1.3f;

    /// <summary>How far ahead in time a moving car's way is checked against the bus's.</summary>
    public float LookAheadSeconds = 3f;
    [NotCopied] private bool realign;

    /// <summary>
    /// The speed that still stops the bus before a red light or a car ahead;
    /// <paramref name="trafficCap"/> is that speed when a car sets it, else infinite.
    /// </summary>
    private float SpeedCap(GameObject bus, out float trafficCap)
    {
        trafficCap = float.MaxValue;
        var forward = bus.Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f) return float.MaxValue;
        forward = Vector3.Normalize(forward);
        var nose = BusPoint(bus) + forward * (halfLength + 0.8f);
        var cap = float.MaxValue;
        if (Routes is not null)
        {
            var right = new Vector3(forward.Z, 0f, -forward.X);
            foreach (var (line, stop) in Routes.RouteStops)
            {
                if (!stop.ActiveInHierarchy) continue;
                var d = line - nose;
                var ahead = Vector3.Dot(d, forward);
                if (ahead < 0.5f || ahead > 70f || MathF.Abs(Vector3.Dot(d, right)) > 5f) continue;
                cap = MathF.Min(cap, MathF.Sqrt(2f * 2f * MathF.Max(0f, ahead - 1.5f)));
            }
        }
        var lightCap = cap;
        if (Game.Traffic.TrafficSystem.Instance is { } traffic)
        {
            // Cars going our way only: an oncoming car waits for the bus, so waiting for it would deadlock.
            var right = new Vector3(forward.Z, 0f, -forward.X);
            for (var i = 0; i < traffic.ActiveCount; i++)
            {
                var car = traffic.GetActive(i);
                var d = car.Transform.Position - nose;
                var ahead = Vector3.Dot(d, forward) - car.Model.Length * 0.5f;
                if (ahead < -1f || ahead > 45f) continue;
                if (MathF.Abs(Vector3.Dot(d, right)) > 1.5f + car.Model.Width * 0.5f) continue;
                if (Vector3.Dot(car.Transform.Forward, forward) < 0.3f) continue;
                cap = MathF.Min(cap, MathF.Sqrt(2f * 2.5f * MathF.Max(0f, ahead - 4f)));
            }
            // Any car on the way the bus is about to take (crossing a junction, or in the other lane
            // where a right turn swings out): stop short of it and let it go first.
            for (var i = 0; i < traffic.ActiveCount; i++)
            {
                var car = traffic.GetActive(i);
                // A car following the bus: it brakes for the bus, not the other way round.
                if (Vector3.Dot(car.Transform.Position - nose, forward) < -frontOverhang && Vector3.Dot(car.Transform.Forward, forward) > 0.5f) continue;
                var room = BodyHalfWidth + car.Model.Width * 0.5f + 0.4f;
                var along = SweptAheadOnPath(car, room);
                if (float.IsPositiveInfinity(along)) continue;
                var gap = along - frontOverhang - 2f;
                if (gap < 6f && car.Speed < 0.3f && car.BlockedBy == Game.Traffic.TrafficBlocker.Player) waitingForStoppedCar = true;
                cap = MathF.Min(cap, MathF.Sqrt(2f * 2.5f * MathF.Max(0f, gap)));
            }
            if (cap < lightCap) trafficCap = cap;
        }
        return cap;
    }

    /// <summary>Free road behind the bus's tail, metres (infinite without traffic).</summary>
    private float RoomBehind(GameObject bus)
    {
        if (Game.Traffic.TrafficSystem.Instance is not { } traffic) return float.PositiveInfinity;
        var back = -bus.Transform.Forward;
        var tail = BusPoint(bus) + back * halfLength;
        return traffic.ObstacleDistanceAhead(tail, back, BodyHalfWidth, 10f);
    }

    /// <summary>Whether a car close by stands still because the bus is in its way.</summary>
    private static bool CarWaitsForBus(GameObject bus)
    {
        if (Game.Traffic.TrafficSystem.Instance is not { } traffic) return false;
        var p = bus.Transform.Position;
        for (var i = 0; i < traffic.ActiveCount; i++)
        {
            var car = traffic.GetActive(i);
            if (car.BlockedBy == Game.Traffic.TrafficBlocker.Player && car.Gap < 4f && car.Speed < 0.3f &&
                Vector3.DistanceSquared(car.Transform.Position, p) < 20f * 20f) return true;
        }
        return false;
    }

    /// <summary>
    /// Where on the bus's way ahead the car is, or will be within <see cref="LookAheadSeconds"/>:
    /// the stretch from its tail now to its nose then, so that one standing across the way (longer
    /// than it is wide) or crossing it between two looks is seen. Infinity when it keeps clear.
    /// </summary>
    private float SweptAheadOnPath(Game.Traffic.TrafficCar car, float room)
    {
        var forward = car.Transform.Forward;
        var tail = car.Transform.Position - forward * (car.Model.Length * 0.5f);
        var reach = car.Model.Length + MathF.Max(0f, car.Speed) * LookAheadSeconds;
        var steps = Math.Max(2, (int)MathF.Ceiling(reach / 2f));
        var along = float.PositiveInfinity;
        for (var k = 0; k <= steps; k++)
            along = MathF.Min(along, driver.AheadOnPath(tail + forward * (reach * k / steps), room, 30f));
        return along;
    }

    /// <summary>Stopped near the bay: nudge along its axis until the door button shows, then press it.</summary>
    private void Settle(GameManager gm, GameObject bus, VehicleController vehicle)
    {
        if (ParkingManager.Instance is { GateBtn: { ActiveInHierarchy: true } door } && MathF.Abs(vehicle.Speed) < 0.2f)
        {
            aboardAtOpen = gm.ActiveBusWayPoint?.totalPassenger.Count ?? 0;
            earnedAtOpen = gm.totalLevelEarning;
            Controls!.Drive(0f, 0f, 1f);
            Controls.Press(door);
            Enter(Phase.DoorsOpen);
            return;
        }
        if (!Bay(out var center, out var axis, out _)) return;
        var offset = center - BusPoint(bus);
        var error = Vector3.Dot(offset, axis);
        var side = Vector3.Dot(offset, new Vector3(axis.Z, 0f, -axis.X));
        var aligned = Vector3.Dot(Vector3.Normalize(new Vector3(bus.Transform.Forward.X, 0f, bus.Transform.Forward.Z)), axis);
        if (Time.Time - phaseSince > 3 && (MathF.Abs(side) > 0.35f || aligned < 0.998f))
        {
            // Stopped beside the bay or askew: back out straight and come in again.
            realign = true;
            Enter(Phase.Reversing);
            return;
        }
        if (MathF.Abs(error) < 0.25f || Time.Time - phaseSince < 0.5)
        {
            Controls!.Drive(0f, 0f, 1f);
            return;
        }
        // Creep: forward to close a shortfall, back (from a standstill) to undo an overshoot.
        var pedal = MathF.Sign(error) * Math.Clamp(MathF.Abs(error) * 0.3f, 0.15f, 0.35f);
        if (MathF.Sign(error) != MathF.Sign(vehicle.Speed) && MathF.Abs(vehicle.Speed) > 0.15f) pedal = 0f;
        Controls!.Drive(0f, pedal, 0f);
    }

    private void OnTally(int total)
    {
        paidTotal = total;
        var stars = Math.Clamp(GameManager.totalStar, 1, 3);
        Say($"level {GameManager.Instance?.currentLevel ?? 0} complete: earned {total}, cash {PrefsManager.PlayerCash}, stars {stars}");
        Finish(0);
    }

    private void StopLine(GameManager gm, bool final)
    {
        var stands = gm.CurrentLevelManager?.busStands.Length ?? 0;
        var aboard = gm.ActiveBusWayPoint?.totalPassenger.Count ?? 0;
        var boarded = final ? 0 : GlobalConstant.totalPassengerSitInBus;
        var off = aboardAtOpen + boarded - aboard;
        if (final) off = aboardAtOpen;
        var fares = gm.totalLevelEarning - earnedAtOpen;
        Say(string.Create(CultureInfo.InvariantCulture,
            $"stop {gm.busStopNo + 1}/{stands} {gm.ActiveStand?.Name}: {off} off, {boarded} on, fares {fares}, at {Time.Time:0.0} s"));
    }

    private void Stuck(GameManager gm, VehicleController vehicle)
    {
        var stands = gm.CurrentLevelManager?.busStands.Length ?? 0;
        var distance = Bay(out var center, out _, out _) && gm.ActiveBus is { } bus ? Vector3.Distance(center, BusPoint(bus)) : float.NaN;
        Say(string.Create(CultureInfo.InvariantCulture,
            $"level {gm.currentLevel} stuck: {phase} at stop {gm.busStopNo + 1}/{stands} {gm.ActiveStand?.Name}, {distance:0.0} m from the bay, speed {vehicle.Speed:0.0} m/s, after {Time.Time:0} s"));
        Finish(1);
    }

    private void Finish(int exitCode)
    {
        phase = Phase.Done;
        Controls?.Release();
        Runtime.ExitCode = exitCode;
        if (QuitWhenDone) Runtime.App.Quit();
    }

    private void Say(string line)
    {
        if (Print is null)
        {
            Log.Info(line);
            return;
        }
        Print(line);
        // Printed already: the log keeps the line for game.log, not a second time on the terminal.
        var log = Log;
        var toTerminal = log.WriteToStandardError;
        log.WriteToStandardError = false;
        try
        {
            log.Info(line);
        }
        finally
        {
            log.WriteToStandardError = toTerminal;
        }
    }

    /// <summary>The amount the tally paid, or −1 before it has.</summary>
    public int PaidTotal => paidTotal;

    private void FindMarkers(GameObject bus)
    {
        if (frontMarker is not null) return;
        (frontMarker, backMarker) = Game.Content.BayGeometry.Markers(bus.Transform);
    }

    [NotCopied] private float frontAxleOffset = 3f;

    private Vector3 FrontAxle(GameObject bus) => BusPoint(bus) + bus.Transform.Forward * frontAxleOffset;

    /// <summary>The middle of the bus's bay markers (its root when it has none).</summary>
    private Vector3 BusPoint(GameObject bus) =>
        frontMarker is not null && backMarker is not null ? (frontMarker.Position + backMarker.Position) * 0.5f : bus.Transform.Position;

    [NotCopied] private readonly List<TriggerFrontBack> ends = new();
    [NotCopied] private ParkingManager? endsOf;

    /// <summary>The active bay's centre and its axis (from its back end to its front end).</summary>
    private bool Bay(out Vector3 center, out Vector3 axis, out ParkingManager? bay)
    {
        bay = ParkingManager.Instance;
        center = default;
        axis = Vector3.UnitZ;
        if (bay is null) return false;
        if (endsOf != bay)
        {
            // Once per bay: walking the bay's children every frame would allocate.
            endsOf = bay;
            ends.Clear();
            bay.GameObject.GetComponentsInChildren(ends, includeInactive: true);
        }
        Vector3? front = null, back = null;
        foreach (var e in ends)
        {
            if (e.triggerType == TriggerType.Front) front = e.Transform.Position;
            else back = e.Transform.Position;
        }
        if (front is null || back is null)
        {
            center = bay.Transform.Position;
            axis = bay.Transform.Forward;
            return true;
        }
        center = (front.Value + back.Value) * 0.5f;
        var d = front.Value - back.Value;
        d.Y = 0f;
        axis = d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : bay.Transform.Forward;
        return true;
    }
}
