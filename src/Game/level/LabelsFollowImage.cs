using Engine.Core;
using Engine.UI;

namespace Game.Level;

/// <summary>
/// Hides a button's labels whenever its picture is switched off, so that the whole button
/// vanishes (the close-doors button while the doors close), not just its face; and with it
/// whatever else points at the button (the first level's guide arrow).
/// </summary>
public sealed class LabelsFollowImage : Component
{
    public Widget[] followers = [];

    [NotCopied] private Image? face;
    [NotCopied] private readonly List<Text> labels = new();

    protected override void Start()
    {
        face = GetComponent<Image>();
        GameObject.GetComponentsInChildren(labels, includeInactive: true);
    }

    protected override void LateUpdate()
    {
        if (face is null) return;
        foreach (var t in labels)
            if (t.Enabled != face.Enabled) t.Enabled = face.Enabled;
        foreach (var f in followers)
            if (f.Enabled != face.Enabled) f.Enabled = face.Enabled;
    }

    // Followers live on without the button: they must not stay switched off.
    protected override void OnDisable()
    {
        foreach (var f in followers) f.Enabled = true;
    }
}
