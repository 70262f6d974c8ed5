using Engine.Core;
namespace Engine.Rendering;

/// <summary>A view into the scene. The main camera is the enabled one tagged "MainCamera" (or the first found).</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public Color Background = new(0.55f, 0.72f, 0.9f);
    public int Depth;
}
