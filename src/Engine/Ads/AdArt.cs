using Engine.Rendering;
using Engine.UI;

namespace Engine.Ads;

/// <summary>
/// One house ad: a headline, a line under it and a picture. The game that owns the provider
/// supplies them; the picture is made the first time the ad is shown.
/// </summary>
public sealed class AdArt(string headline, string line, Func<Sprite>? picture = null)
{
    private Sprite? made;

    public string Headline { get; } = headline;
    public string Line { get; } = line;

    /// <summary>The colour behind the picture.</summary>
    public Color Background { get; init; } = new(0.12f, 0.16f, 0.26f);

    public Sprite? Picture => made ??= picture?.Invoke();
}
