using System.Numerics;
using Engine.Core;
using Game.Content;

namespace Game.Level;

/// <summary>
/// Moves a bay's two painted stop lines to fit the bus being driven, when the stand comes up:
/// a short bus stops between closer lines than a long one.
/// </summary>
public sealed class BayStopLines : Component
{
    public Transform? frontLine;
    public Transform? rearLine;
    public float bayLength = CityLayout.Default.BayLength;

    protected override void OnEnable()
    {
        if (GameManager.Instance is not { } gm) return;
        var at = BayGeometry.StopLineOffset(BusCatalog.Get(gm.currentBus).Length, bayLength);
        if (frontLine is not null) frontLine.LocalPosition = new Vector3(0f, 0f, at);
        if (rearLine is not null) rearLine.LocalPosition = new Vector3(0f, 0f, -at);
    }
}
