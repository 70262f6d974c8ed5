using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Hands one component a trigger or collision event as a physics step would, for tests and tools
/// that need a contact without arranging bodies to meet. Only a live component (enabled, on an
/// active object, not destroyed) receives it; unlike in a step, a handler's exception reaches the caller.
/// </summary>
public static class PhysicsEvents
{
    public static void TriggerEnter(Component receiver, Collider other)
    {
        if (Live(receiver)) receiver.OnTriggerEnter(other);
    }

    public static void TriggerStay(Component receiver, Collider other)
    {
        if (Live(receiver)) receiver.OnTriggerStay(other);
    }

    public static void TriggerExit(Component receiver, Collider other)
    {
        if (Live(receiver)) receiver.OnTriggerExit(other);
    }

    public static void CollisionEnter(Component receiver, Collision collision)
    {
        if (Live(receiver)) receiver.OnCollisionEnter(collision);
    }

    private static bool Live(Component c) => c.GameObject.ActiveInHierarchy && Receives(c);

    /// <summary>Whether a component on an active object takes events: enabled and not destroyed.</summary>
    internal static bool Receives(Component c) => c.EnabledCalled && !c.DestroyedCalled;
}
