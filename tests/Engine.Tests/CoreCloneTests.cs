/*
 * Checks what Instantiate does with a template's component fields. Each test builds a template
 * outside the scene, fills its fields, copies it into a headless scene and compares the two by
 * identity. References within the copied tree must point into the copy, while those to objects
 * outside it stay as they are.
 */
using Engine.Core;
using Engine.Hosting;
namespace Engine.Tests;

public class CoreCloneTests
{
    /// <summary>
    /// Has one field for each kind of value the copier treats in its own way.
    /// </summary>
    private sealed class Holder : Component
    {
        public GameObject? Target;
        public Holder? Peer;
        public GameObject? Outside;
        public int[] Numbers = [];
        public List<GameObject> Items = new();
        [NotCopied] public int RunState;
    }

    [Fact]
    public void Instantiate_DeepCopies_RemapsInsideRefs_KeepsOutsideRefs()
    {
        GameObject outside = null!;
        using var w = HeadlessRun.OneScene(s => outside = s.CreateObject("outside"));
        // Made by constructor and not by a scene, so the template itself is never active; only its
        // copy is.
        var template = new GameObject("tpl");
        var child = new GameObject("child", null, template.Transform);
        var h = template.AddComponent<Holder>();
        var ch = child.AddComponent<Holder>();
        h.Target = child;
        h.Peer = ch;
        h.Outside = outside;
        h.Numbers = [1, 2, 3];
        h.Items.Add(child);
        // A value other than the default, so that the 0 expected in the copy proves the field was
        // skipped.
        h.RunState = 42;
        child.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);

        var copy = w.Scene.Instantiate(template);
        var ch2 = copy.Transform.GetChild(0).GameObject;
        var h2 = copy.GetComponent<Holder>()!;
        Assert.NotSame(template, copy);
        Assert.Same(ch2, h2.Target);
        Assert.Same(ch2.GetComponent<Holder>(), h2.Peer);
        Assert.Same(outside, h2.Outside);
        Assert.Same(ch2, h2.Items[0]);
        Assert.Equal([1, 2, 3], h2.Numbers);
        // Equal contents in another array: changing the copy's numbers cannot reach the template.
        Assert.NotSame(h.Numbers, h2.Numbers);
        Assert.Equal(0, h2.RunState);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), ch2.Transform.LocalPosition);
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(template.ActiveInHierarchy);
    }

    [CopyByValue]
    private sealed class Settings
    {
        public float Speed = 1f;
        public GameObject? Marker;
    }

    /// <summary>
    /// Without the attribute the copier keeps the reference, so template and copies hold one
    /// instance.
    /// </summary>
    private sealed class Shared
    {
        public int Value = 3;
    }

    private sealed class WithRecords : Component
    {
        public Settings Own = new();
        public Settings? SameAgain;
        public Shared Common = new();
    }

    [Fact]
    public void Instantiate_CopyByValueRecords_AreOwnedByEachCopy_OthersShared()
    {
        using var w = HeadlessRun.OneScene();
        var template = new GameObject("tpl");
        var marker = new GameObject("marker", null, template.Transform);
        var c = template.AddComponent<WithRecords>();
        c.Own.Marker = marker;
        // Two fields share one record; the copy must also end up with one record, not two.
        c.SameAgain = c.Own;

        var copy = w.Scene.Instantiate(template).GetComponent<WithRecords>()!;
        copy.Own.Speed = 5f;
        Assert.Equal(1f, c.Own.Speed);
        Assert.Same(copy.Own, copy.SameAgain);
        // References inside the copied record are remapped too.
        Assert.Same(copy.GameObject.Transform.GetChild(0).GameObject, copy.Own.Marker);
        Assert.Same(c.Common, copy.Common);
    }
}
