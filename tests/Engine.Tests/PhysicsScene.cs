/*
 * Puts named box objects into a scene for physics tests and records the callbacks that reach one
 * of them. Ground and StaticBox add a collider without a Rigidbody, while Body adds both, so the
 * choice of builder decides whether physics moves the object. A test adds EventLog to either kind,
 * runs the world, then reads the lines in the order they arrived.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests;

/// <summary>Small builders for physics fixture scenes.</summary>
internal static class PhysicsScene
{
    public static BoxCollider Ground(Scene s, float size = 400f, string name = "ground")
    {
        var g = s.CreateObject(name);
        // Lowering the 1 m thick box by half its height puts its top face at y = 0, so a box 0.15
        // high centred at y = 0.075 rests on it.
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        var c = g.AddComponent<BoxCollider>();
        c.Size = new Vector3(size, 1f, size);
        return c;
    }

    public static BoxCollider StaticBox(Scene s, string name, Vector3 position, Vector3 size, bool trigger = false, string tag = "Untagged")
    {
        var o = s.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public static Rigidbody Body(Scene s, string name, Vector3 position, Vector3 size, float mass = 1f, bool gravity = true, string tag = "Untagged")
    {
        var o = s.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = position;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        o.AddComponent<BoxCollider>().Size = size;
        return rb;
    }
}

/// <summary>Writes every trigger and collision callback it receives as a line.</summary>
internal sealed class EventLog : Component
{
    public readonly List<string> Lines = new();
    public readonly List<Collision> Collisions = new();
    public float LastImpulse, FirstImpulse;
    public Vector3 LastNormal, LastPoint;
    public Action<Collider>? OnEnter, OnStay;

    public int Count(string prefix) => Lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    protected internal override void OnTriggerEnter(Collider other)
    {
        Lines.Add("enter " + other.GameObject.Name);
        // The line is stored before the handler runs, so a handler that reads Lines already finds
        // its own event there.
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerStay(Collider other)
    {
        Lines.Add("stay " + other.GameObject.Name);
        OnStay?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        Lines.Add("exit " + other.GameObject.Name);
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Lines.Add("hit " + collision.GameObject.Name);
        LastImpulse = collision.Impulse;
        // Zero stands for no impulse stored yet, so a hit of impulse 0 leaves the slot open for
        // the next one.
        if (FirstImpulse == 0f) FirstImpulse = collision.Impulse;
        LastNormal = collision.Normal;
        LastPoint = collision.Point;
    }
}
