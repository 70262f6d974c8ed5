/*
 * Assembles a walking figure from box and ball meshes. Build picks a look, scales the body to its
 * height, hangs torso, head and limbs on one root and returns them as PassengerParts. The near
 * parts must exist before the far mesh, which is merged from the torso and limb meshes and the
 * limbs' rest positions. Limb hangs each arm and leg at its joint with a tween. Those tweens and
 * the torso's bob share the root's animator, so one flag drives the whole walk.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Content;

/// <summary>Builds passengers of several looks, with a walk cycle on the animator flag "walk".</summary>
public static class PassengerBuilder
{
    public const string WalkFlag = "walk";

    /// <summary>Radius of the trigger sphere: reaches a bus parked in the bay from every spawn marker.</summary>
    public const float TriggerRadius = 5.5f;

    /// <summary>
    /// Beyond this distance from the camera a passenger is drawn as one mesh standing still, in one
    /// draw call instead of six: a limb is a few pixels there, and a crowd at the next stand is
    /// seen from far off. Its parts go a metre farther, so that no part is missing as it swaps.
    /// </summary>
    public const float FarDistance = 30f;

    /// <summary>
    /// The index is the number that Build takes, wrapped by the count, so adding or reordering
    /// entries changes which look a given number yields.
    /// </summary>
    public static readonly IReadOnlyList<PassengerLook> Looks =
    [
        new("Office Worker", false, 1.80f, new Color(0.94f, 0.78f, 0.66f), new Color(0.25f, 0.17f, 0.1f), new Color(0.2f, 0.28f, 0.45f), new Color(0.18f, 0.18f, 0.2f), false, false, true),
        new("Student", true, 1.66f, new Color(0.8f, 0.6f, 0.45f), new Color(0.1f, 0.08f, 0.06f), new Color(0.85f, 0.3f, 0.35f), new Color(0.25f, 0.3f, 0.5f), false, true, true),
        new("Pensioner", false, 1.72f, new Color(0.92f, 0.8f, 0.7f), new Color(0.82f, 0.82f, 0.8f), new Color(0.5f, 0.42f, 0.3f), new Color(0.35f, 0.33f, 0.3f), false, false, false),
        new("Nurse", true, 1.70f, new Color(0.55f, 0.38f, 0.28f), new Color(0.08f, 0.06f, 0.05f), new Color(0.4f, 0.7f, 0.8f), new Color(0.4f, 0.7f, 0.8f), false, false, false),
        new("Shopper", true, 1.62f, new Color(0.96f, 0.84f, 0.74f), new Color(0.75f, 0.5f, 0.2f), new Color(0.95f, 0.8f, 0.3f), new Color(0.3f, 0.2f, 0.35f), true, true, true),
        new("Builder", false, 1.84f, new Color(0.7f, 0.5f, 0.36f), new Color(0.2f, 0.14f, 0.1f), new Color(1f, 0.55f, 0.1f), new Color(0.25f, 0.3f, 0.4f), false, false, false),
        new("Lady in Red", true, 1.74f, new Color(0.9f, 0.72f, 0.6f), new Color(0.15f, 0.1f, 0.08f), new Color(0.8f, 0.1f, 0.12f), new Color(0.8f, 0.1f, 0.12f), true, true, false),
        new("Cyclist", false, 1.76f, new Color(0.45f, 0.3f, 0.22f), new Color(0.05f, 0.05f, 0.05f), new Color(0.2f, 0.65f, 0.35f), new Color(0.15f, 0.15f, 0.15f), false, false, true),
    ];

    /// <summary>Builds look <paramref name="look"/> (wrapped into range) in the scene, or as a template when the scene is null.</summary>
    public static PassengerParts Build(Scene? scene, int look)
    {
        // The second remainder brings negative numbers into range, since C# keeps the sign: with
        // eight looks, -1 gives -1 + 8 = 7, the last one, and 9 gives 1.
        var l = Looks[((look % Looks.Count) + Looks.Count) % Looks.Count];
        var root = scene is null ? new GameObject("Passenger " + l.Name) : scene.CreateObject("Passenger " + l.Name);
        // Body proportions are set for a height of 1.75 and scaled from there. A height of 1.62
        // gives k ≈ 0.926, hips at about 0.85 and shoulders at about 1.34.
        var k = l.Height / 1.75f;
        var hip = 0.92f * k;
        var shoulder = 1.45f * k;
        var animator = root.AddComponent<Animator>();
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 65f;
        rb.UseGravity = false;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = TriggerRadius;
        // The centre sits 1 above the feet for every look, so at foot level the sphere reaches
        // √(5.5² − 1²) ≈ 5.41 sideways, a little less than its radius.
        trigger.Center = new Vector3(0f, 1f, 0f);

        var torso = new MeshBuilder { Tint = l.Top };
        // Runs from 0.01 below the hip to 0.05 above the shoulder, so it overlaps the lower piece
        // and the neck and leaves no gap between them.
        torso.Box(new Vector3(0f, (hip + shoulder) * 0.5f + 0.02f, 0f), new Vector3(0.42f * k, shoulder - hip + 0.06f, 0.24f * k), 1f, BoxFaces.All);
        torso.Tint = l.Bottom;
        // The skirt hangs to 0.28 below the hip and is wider than the torso; the trouser top ends
        // at 0.08 below, where the separate legs take over.
        if (l.Skirt) torso.Box(new Vector3(0f, hip - 0.12f, 0f), new Vector3(0.46f * k, 0.32f, 0.3f * k), 1f, BoxFaces.All);
        else torso.Box(new Vector3(0f, hip - 0.02f, 0f), new Vector3(0.4f * k, 0.12f, 0.23f * k), 1f, BoxFaces.All);
        torso.Tint = l.Skin;
        torso.Box(new Vector3(0f, shoulder + 0.05f, 0f), new Vector3(0.1f, 0.1f, 0.1f));
        if (l.Bag)
        {
            torso.Tint = new Color(0.3f, 0.22f, 0.15f);
            // Negative Z is the figure's back, because it faces +Z.
            torso.Box(new Vector3(0f, (hip + shoulder) * 0.5f + 0.05f, -0.18f * k), new Vector3(0.3f * k, 0.38f, 0.14f), 1f, BoxFaces.All);
        }
        var shadow = ContentObjects.Child(root, "Shadow", Vector3.Zero);
        ContentObjects.Render(shadow, ContentObjects.BoxMesh(new Vector3(0.5f * k, l.Height, 0.32f * k), Color.Black, new Vector3(0f, l.Height * 0.5f, 0f)), ContentMaterials.Plain).ShadowOnly = true;
        var torsoMesh = torso.Build("torso");
        var torsoObj = ContentObjects.Part(root, "Torso", Vector3.Zero, torsoMesh, ContentMaterials.Plain);

        // Face and hair, round a point; the far stand-in's has fewer rings and segments.
        void Head(MeshBuilder b, Vector3 at, int faceRings, int hairRings, int segments)
        {
            // Tint applies to the shapes added after it, so it is set before each ball; the
            // builder is left with the hair colour.
            b.Tint = l.Skin;
            b.Ball(at, new Vector3(0.11f, 0.13f, 0.115f) * k, faceRings, segments);
            b.Tint = l.Hair;
            b.Ball(at + new Vector3(0f, 0.04f * k, -0.01f), new Vector3(0.118f, 0.11f, 0.122f) * k, hairRings, segments);
            if (l.LongHair) b.Box(at + new Vector3(0f, -0.06f * k, -0.07f * k), new Vector3(0.22f * k, 0.24f * k, 0.08f * k), 1f, BoxFaces.All);
        }
        var head = new MeshBuilder();
        // Built round the origin because the head object itself stands at headAt; the far mesh
        // below passes headAt instead, as its vertices are relative to the root.
        Head(head, Vector3.Zero, 5, 4, 8);
        var headAt = new Vector3(0f, shoulder + 0.22f * k, 0f);
        var headObj = ContentObjects.Part(root, "Head", headAt, head.Build("head"), ContentMaterials.Plain);

        // The leg hangs down from its hip pivot, so this length leaves the sole 0.02 above the
        // ground. Changing the hip height alone keeps that gap.
        var legLen = hip - 0.02f;
        var leg = new MeshBuilder { Tint = l.Skirt ? l.Skin : l.Bottom };
        leg.Box(new Vector3(0f, -legLen * 0.5f, 0f), new Vector3(0.15f * k, legLen, 0.16f * k), 1f, BoxFaces.All);
        leg.Tint = new Color(0.12f, 0.1f, 0.09f);
        leg.Box(new Vector3(0f, -legLen + 0.04f, 0.04f), new Vector3(0.16f * k, 0.08f, 0.26f * k), 1f, BoxFaces.All);
        var legMesh = leg.Build("leg");
        var armLen = 0.62f * k;
        var arm = new MeshBuilder { Tint = l.Top };
        // The sleeve covers the upper 60 % of the arm and the skin-coloured box the lower 40 %;
        // the two centres, at 0.3 and 0.8 of the length, make them meet exactly.
        arm.Box(new Vector3(0f, -armLen * 0.3f, 0f), new Vector3(0.11f * k, armLen * 0.6f, 0.12f * k), 1f, BoxFaces.All);
        arm.Tint = l.Skin;
        arm.Box(new Vector3(0f, -armLen * 0.8f, 0f), new Vector3(0.09f * k, armLen * 0.4f, 0.1f * k), 1f, BoxFaces.All);
        var armMesh = arm.Build("arm");

        // Left leg and right arm share phase 0, right leg and left arm 0.5, so diagonally opposite
        // limbs swing together. Each pair also shares one mesh.
        var leftLeg = Limb(scene, root, animator, "Left Leg", new Vector3(-0.11f * k, hip, 0f), legMesh, 28f, 0f);
        var rightLeg = Limb(scene, root, animator, "Right Leg", new Vector3(0.11f * k, hip, 0f), legMesh, 28f, 0.5f);
        var leftArm = Limb(scene, root, animator, "Left Arm", new Vector3(-0.27f * k, shoulder - 0.02f, 0f), armMesh, 24f, 0.5f);
        var rightArm = Limb(scene, root, animator, "Right Arm", new Vector3(0.27f * k, shoulder - 0.02f, 0f), armMesh, 24f, 0f);

        // The far stand-in: the whole figure at rest, with a coarser head.
        var whole = new MeshBuilder();
        whole.Append(torsoMesh, Matrix4x4.Identity);
        Head(whole, headAt, 3, 3, 6);
        foreach (var part in new[] { leftLeg, rightLeg, leftArm, rightArm })
        {
            var r = part.GetComponent<MeshRenderer>()!;
            // Limb meshes are modelled round their own pivots, so each is moved to its joint. Only
            // the position is applied, not a rotation, which gives the limbs hanging straight
            // down.
            whole.Append(r.Mesh!, Matrix4x4.CreateTranslation(part.Transform.LocalPosition));
        }
        // The torso's renderer carries the far mesh, so it is left out of the culling loop below;
        // culling it too would make the distant figure vanish.
        var body = torsoObj.GetComponent<MeshRenderer>()!;
        (body.FarMesh, body.FarDistance) = (whole.Build("passenger far"), FarDistance);
        foreach (var part in new[] { headObj, leftLeg, rightLeg, leftArm, rightArm }) part.GetComponent<MeshRenderer>()!.CullDistance = FarDistance + 1f;
        // The body bobs a little while walking.
        var bob = torsoObj.AddComponent<AnimatorTween>();
        bob.Animator = animator;
        bob.Flag = WalkFlag;
        bob.Mode = TweenMode.Swing;
        bob.OnPosition = new Vector3(0f, 0.025f, 0f);
        // Twice the limbs' frequency of 1.6, so the body bobs once per step rather than once per
        // pair of steps; change the two together.
        bob.Frequency = 3.2f;
        return new PassengerParts(root, l, rb, trigger, animator, headObj, torsoObj, leftLeg, rightLeg, leftArm, rightArm);
    }

    private static GameObject Limb(Scene? scene, GameObject root, Animator animator, string name, Vector3 pivot, Mesh mesh, float swing, float phase)
    {
        var go = ContentObjects.Part(root, name, pivot, mesh, ContentMaterials.Plain);
        var tween = go.AddComponent<AnimatorTween>();
        tween.Animator = animator;
        tween.Flag = WalkFlag;
        tween.Mode = TweenMode.Swing;
        // Both positions equal the pivot, so the tween turns the limb about its joint without
        // shifting it.
        tween.OffPosition = pivot;
        tween.OnPosition = pivot;
        tween.OnEuler = new Vector3(swing, 0f, 0f);
        tween.Frequency = 1.6f;
        tween.Phase = phase;
        return go;
    }
}
