using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.Frontend;

/// <summary>Names the level being loaded on the loading panel.</summary>
public sealed class LoadingCaption : Component
{
    public Text? label;

    protected override void OnEnable()
    {
        if (label is not null) label.Value = Texts.Format("loading.level", PrefsManager.CurrentGameLevel + 1);
    }
}
