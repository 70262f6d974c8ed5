namespace Engine;

/// <summary>Base of every collider. A trigger reports overlaps and gives no collision response.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
}
