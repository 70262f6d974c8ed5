using Engine.Core;
using Game.Content;

namespace Game.Traffic;

/// <summary>
/// One lamp object of a traffic-light controller: while it is shown, the signal heads of its
/// junction show its colours. The controller shows exactly one group at a time.
/// </summary>
public sealed class SignalLampGroup : Component
{
    public enum Aspect : byte
    {
        Red,
        Amber,
        Green,
    }

    public TrafficSignalHead[] heads = [];
    public Aspect[] aspects = [];

    protected override void OnEnable()
    {
        for (var i = 0; i < heads.Length && i < aspects.Length; i++)
        {
            var a = aspects[i];
            heads[i].Show(a == Aspect.Red, a == Aspect.Amber, a == Aspect.Green);
        }
    }
}
