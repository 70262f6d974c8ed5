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
    public GameObject? loadingPanel;
    /// <summary>The camera's orbit, idle with the camera: a drag on another panel must not turn it.</summary>
    public Component? cameraTurn;

    protected override void LateUpdate()
    {
        if (showroomCamera is null) return;
        var visible = garagePanel is { ActiveSelf: true } && loadingPanel is not { ActiveSelf: true };
        if (showroomCamera.Enabled != visible) showroomCamera.Enabled = visible;
        if (cameraTurn is not null && cameraTurn.Enabled != visible) cameraTurn.Enabled = visible;
    }
}
