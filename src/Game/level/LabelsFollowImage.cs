using Engine.Core;
using Engine.UI;

namespace Game.Level;

/// <summary>
/// Hides a button's labels whenever its picture is switched off, so that the whole button
/// vanishes (the close-doors button while the doors close), not just its face.
/// </summary>
public sealed class LabelsFollowImage : Component
{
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
    }
}
