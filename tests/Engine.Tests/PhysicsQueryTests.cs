/*
 * Checks raycasts and overlap queries against a small scene whose distances can be worked out on
 * paper. Row lays trigger, layered box, body and turned wall along +X, and the query tests vary
 * mask, trigger flag, ignored body, filter or radius to see which of them is reported. The last
 * test builds its own scene and changes a collider while it is inactive, then looks for it with a
 * ray from above. Frames must run after each switch before the ray is cast.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests;

public class PhysicsQueryTests
{
    /// <summary>Along +X from the origin: a trigger at 3, a box on layer 5 at 6, a body's box at 9, a turned wall at 12.</summary>
    private static HeadlessRun Row(out Rigidbody body)
    {
        // A lambda cannot capture an out parameter, so the body passes through a local.
        Rigidbody b = null!;
        var w = HeadlessRun.OneScene(s =>
        {
            // The unit boxes are centred on the ray, so their near faces lie half a metre before
            // their centres: 2.5, 5.5 and 8.5.
            PhysicsScene.StaticBox(s, "trigger", new Vector3(3, 0, 0), Vector3.One, trigger: true);
            PhysicsScene.StaticBox(s, "layered", new Vector3(6, 0, 0), Vector3.One).GameObject.Layer = 5;
            b = PhysicsScene.Body(s, "body", new Vector3(9, 0, 0), Vector3.One, gravity: false);
            var wall = PhysicsScene.StaticBox(s, "wall", new Vector3(12, 0, 0), new Vector3(0.2f, 4, 4));
            // Turned 45° about Y: the ray meets its face at 12 − 0.1·√2 from the centre line.
            wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        });
        body = b;
        return w;
    }

    /// <summary>
    /// Name of the case, the object expected or null for a miss, and the distance, which is not
    /// checked on a miss. The test reads its options out of the name, so changing the wording
    /// changes the query.
    /// </summary>
    public static TheoryData<string, string?, float> Rays => new()
    {
        { "plain", "layered", 5.5f },
        { "with triggers", "trigger", 2.5f },
        { "without layer 5", "body", 8.5f },
        { "without layer 5, ignoring the body", "wall", 12f - 0.1f * MathF.Sqrt(2f) },
        { "too short", null, 0f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_Filters_HitTheNearestAccepted(string how, string? expected, float distance)
    {
        using var w = Row(out var body);
        var physics = w.Runtime.Physics;
        // Clears bit 5 alone, so every other layer stays accepted.
        var mask = how.Contains("without layer 5", StringComparison.Ordinal) ? ~(1 << 5) : PhysicsWorld.AllLayers;
        // The direction has length 2 on purpose: distances must still come out in world units, 5.5
        // for the layered box and not 2.75.
        var found = physics.Raycast(Vector3.Zero, new Vector3(2, 0, 0), how == "too short" ? 2f : 100f, out var hit,
            mask, hitTriggers: how == "with triggers", ignore: how.Contains("ignoring", StringComparison.Ordinal) ? body : null);
        Assert.Equal(expected is not null, found);
        if (expected is null) return;
        Assert.Equal(expected, hit.Collider.GameObject.Name);
        Assert.Equal(distance, hit.Distance, 2);
        Assert.Equal(new Vector3(distance, 0, 0), hit.Point);
        // The wall turned by 45 degrees has a normal with X of about -0.707, which sets this
        // limit; the straight boxes give -1.
        Assert.True(hit.Normal.X < -0.7f, $"normal {hit.Normal}");
    }

    [Fact]
    public void Raycast_CustomFilter_SkipsRejectedColliders()
    {
        using var w = Row(out _);
        // The trigger comes first on the ray but is passed over because hitTriggers is not asked
        // for; the filter then rejects the layered box.
        var ok = w.Runtime.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, out var hit, filter: c => c.GameObject.Name != "layered");
        Assert.True(ok);
        Assert.Equal("body", hit.Collider.GameObject.Name);
        Assert.NotNull(hit.Rigidbody);
    }

    /// <summary>
    /// The centre is 0.5 above the top of the layered box, so 0.4 misses and 0.6 touches. The
    /// nearest edges of trigger and body are both about 2.55 away, and the wall about 4.7, out of
    /// reach of 3.6.
    /// </summary>
    [Theory]
    [InlineData(0.4f, false, new string[0])]
    [InlineData(0.6f, false, new[] { "layered" })]
    [InlineData(3.6f, false, new[] { "layered", "body" })]
    [InlineData(3.6f, true, new[] { "trigger", "layered", "body" })]
    public void OverlapSphere_Radius_FindsTouchingColliders(float radius, bool triggers, string[] expected)
    {
        using var w = Row(out _);
        var found = new List<Collider>();
        var n = w.Runtime.Physics.OverlapSphere(new Vector3(6, 1f, 0), radius, found, hitTriggers: triggers);
        Assert.Equal(expected.Length, n);
        // Both sides are sorted, so the order in which colliders are found does not matter.
        Assert.Equal(expected.OrderBy(x => x), found.Select(c => c.GameObject.Name).OrderBy(x => x));
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(-45f, true)]
    public void OverlapBox_Turned_ReachesWhatTheAxisAlignedBoxMisses(float degrees, bool hits)
    {
        // The layered box's nearest corner is 1.1 off on both X and Z, about 1.56 along the turned
        // box. The extents therefore act as half lengths: 3 reaches that corner, 1.5 would not.
        using var w = Row(out _);
        var found = new List<Collider>();
        // A long thin box beside the layered box; turning it swings its end into the box.
        w.Runtime.Physics.OverlapBox(new Vector3(7.6f, 0, 1.6f), new Vector3(3f, 0.2f, 0.2f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad), found);
        Assert.Equal(hits, found.Any(c => c.GameObject.Name == "layered"));
    }

    /// <summary>
    /// A box 1 m high at height 9 has its top at 9.5; resized to zero height its top is at 9.
    /// </summary>
    public static TheoryData<string, float, float> SwitchedBack => new()
    {
        { "unchanged", 0f, 9.5f },
        { "moved while off", 2f, 9.5f },
        { "resized while off", 0f, 9f },
        { "under a body while off", 0f, 9.5f },
    };

    /// <summary>A collider switched off and on again (its shape is reused when it can be) is hit where and as big as it now is.</summary>
    [Theory]
    [MemberData(nameof(SwitchedBack))]
    public void Collider_SwitchedOffAndOn_IsHitWhereItNowIs(string change, float expectedX, float expectedTop)
    {
        BoxCollider box = null!;
        Rigidbody cart = null!;
        using var w = HeadlessRun.OneScene(s =>
        {
            box = PhysicsScene.StaticBox(s, "box", new Vector3(0, 9, 0), Vector3.One);
            cart = PhysicsScene.Body(s, "cart", new Vector3(0, 9, 30), Vector3.One, gravity: false);
        });
        var physics = w.Runtime.Physics;
        w.Frames(2);
        box.GameObject.SetActive(false);
        w.Frames(2);
        // While inactive the box must not be hit; the cart is 30 m away along Z and out of the
        // ray's path.
        Assert.False(physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, 30f, out _));
        switch (change)
        {
            case "moved while off": box.Transform.Position = new Vector3(2, 9, 0); break;
            case "resized while off": box.Size = new Vector3(1, 0, 1); break;
            // The expected top of 9.5 holds only if reparenting keeps the world position: keeping
            // the local one would lift the box to 18.
            case "under a body while off": box.Transform.SetParent(cart.Transform); break;
        }
        box.GameObject.SetActive(true);
        w.Frames(2);
        Assert.True(physics.Raycast(new Vector3(expectedX, 20, box.Transform.Position.Z), -Vector3.UnitY, 30f, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.Equal(expectedTop, hit.Point.Y, 2);
        Assert.Equal(change == "under a body while off" ? cart : null, box.AttachedRigidbody);
    }
}
