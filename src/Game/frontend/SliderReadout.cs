using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.Frontend;

/// <summary>The value of a settings slider written beside it ("80 %", "1.2×"), rewritten only when it changes.</summary>
public sealed class SliderReadout : Component
{
    public Slider? slider;
    public Text? label;

    /// <summary>The key of the text that writes the value times <see cref="scale"/> (its {0}), e.g. "{0:0} %".</summary>
    public string textKey = "";
    public float scale = 1f;

    [NotCopied] private float shown = float.NaN;

    protected override void Update()
    {
        if (slider is null || label is null || slider.Value.Equals(shown)) return;
        shown = slider.Value;
        label.Value = Texts.Format(textKey, shown * scale);
    }
}
