using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.Level;

/// <summary>
/// Stands where the wheel stands while the player steers by tilting: how far the tilt leans now,
/// and the keys that tilt on a desktop.
/// </summary>
public sealed class TiltGauge : Component
{
    public GameObject? gauge;
    public Widget? marker;

    /// <summary>Reference pixels the marker travels either way at full tilt.</summary>
    public float travel = 90f;

    protected override void LateUpdate()
    {
        var shown = Runtime.Prefs.Get(PrefKeys.ControllType) == 1;
        if (gauge is not null && gauge.ActiveSelf != shown) gauge.SetActive(shown);
        if (!shown || marker is null) return;
        var x = Math.Clamp(Runtime.Input.Acceleration.X, -1f, 1f) * travel;
        if (marker.AnchoredPosition.X != x) marker.AnchoredPosition = new Vector2(x, marker.AnchoredPosition.Y);
    }
}
