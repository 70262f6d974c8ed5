using Engine.Core;
using Engine.Rendering;

namespace Game.Frontend;

/// <summary>
/// Draws the 3D showroom only while the garage panel shows it: the other panels cover the whole
/// screen, and the showroom's frame time is better spent elsewhere.
/// </summary>
public sealed class ShowroomView : Component
{
    public Camera? showroomCamera;
    public GameObject? garagePanel;
    /// <summary>Other see-through panels over the showroom.</summary>
    public GameObject?[] morePanels = [];
    public GameObject? loadingPanel;
    /// <summary>The camera's orbit, idle with the camera: a drag on another panel must not turn it.</summary>
    public Component? cameraTurn;

    protected override void LateUpdate()
    {
        if (showroomCamera is null) return;
        var visible = (garagePanel is { ActiveSelf: true } || AnyShown(morePanels)) && loadingPanel is not { ActiveSelf: true };
        if (showroomCamera.Enabled != visible) showroomCamera.Enabled = visible;
        if (cameraTurn is not null && cameraTurn.Enabled != visible) cameraTurn.Enabled = visible;
    }

    private static bool AnyShown(GameObject?[] panels)
    {
        foreach (var p in panels)
            if (p is { ActiveSelf: true }) return true;
        return false;
    }
}
