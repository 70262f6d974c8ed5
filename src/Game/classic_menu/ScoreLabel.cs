using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.ClassicMenu;

/// <summary>Shows "GameScore" on a label of its own; the text changes only when the score does.</summary>
public sealed class ScoreLabel : Component
{
    public Text? label;

    [NotCopied] private int shown = int.MinValue;

    protected override void Update()
    {
        var score = PrefsManager.Store.Get(PrefKeys.GameScore);
        if (label is null || score == shown) return;
        shown = score;
        label.Value = score.ToString(CultureInfo.InvariantCulture);
    }
}
