using System.Globalization;
using Engine.Core;
using Engine.UI;

namespace Game.Frontend;

/// <summary>The value of a settings slider written beside it ("80 %", "1.2×"), rewritten only when it changes.</summary>
public sealed class SliderReadout : Component
{
    public Slider? slider;
    public Text? label;

    /// <summary>A numeric format for the value times <see cref="scale"/>, e.g. "0' %'".</summary>
    public string format = "0";
    public float scale = 1f;

    [NotCopied] private float shown = float.NaN;

    protected override void Update()
    {
        if (slider is null || label is null || slider.Value.Equals(shown)) return;
        shown = slider.Value;
        label.Value = (shown * scale).ToString(format, CultureInfo.InvariantCulture);
    }
}
