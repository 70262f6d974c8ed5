using Engine.Core;
using Engine.UI;
using Game.Content;
using Game.Core;

namespace Game.Frontend;

/// <summary>Names the level being loaded on the loading panel.</summary>
public sealed class LoadingCaption : Component
{
    public Text? label;

    /// <summary>The levels on disk: a stored level that cannot be played is named as the one that will be.</summary>
    public LevelCatalog? catalog;

    protected override void OnEnable()
    {
        if (label is null) return;
        var level = PrefsManager.CurrentGameLevel;
        // The level scene plays the first good level in its place, as its log says.
        if (catalog is not null && !catalog.IsPlayable(level)) level = Math.Max(0, catalog.FirstPlayable());
        label.Value = Texts.Format("loading.level", level + 1);
    }
}
