using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// Deep copy of an object tree with its components' field values. References to objects,
/// transforms and components inside the copied tree point to their copies; everything else
/// (meshes, materials, clips, outside objects) is shared. Arrays and lists are copied.
/// Plain records marked [CopyByValue] (editor data nested in a component) are copied field by
/// field, so that two copies never share one; other objects are shared.
/// Fields marked [NotCopied] are left as a new component has them.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject template, Scene scene, Transform? parent, Vector3? position = null, Quaternion? rotation = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(template, null, map);
        // Records copied on the way join the map: walk a snapshot of the components.
        var components = new List<KeyValuePair<object, object>>();
        foreach (var pair in map)
            if (pair.Key is Component) components.Add(pair);
        foreach (var pair in components) CopyFields((Component)pair.Key, (Component)pair.Value, map);
        if (parent is not null)
        {
            // Set the local pose first: the copy wakes as soon as it joins the parent.
            if (position is { } p)
                copy.Transform.LocalPosition = Matrix4x4.Invert(parent.WorldMatrix, out var inv) ? Vector3.Transform(p, inv) : p;
            if (rotation is { } r) copy.Transform.LocalRotation = Quaternion.Inverse(parent.Rotation) * r;
            copy.Transform.SetParent(parent, keepWorld: false);
        }
        else
        {
            if (position is { } p) copy.Transform.LocalPosition = p;
            if (rotation is { } r) copy.Transform.LocalRotation = r;
            copy.SetSceneRecursive(scene);
            scene.AddRoot(copy);
            copy.RefreshActivation();
        }
        return copy;
    }

    private static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<object, object> map)
    {
        var dst = parent is null ? new GameObject(src.Name) : new GameObject(src.Name, null, parent);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.Enabled = c.Enabled;
            map[c] = cc;
            dst.AddComponent(cc);
        }
        foreach (var child in src.Transform.Children) CopyTree(child.GameObject, dst.Transform, map);
        return dst;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in Fields(src.GetType())) f.SetValue(dst, Remap(f.GetValue(src), map));
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case GameObject or Transform or Component:
                return map.TryGetValue(value, out var m) ? m : value;
            case Array array:
                var copy = (Array)array.Clone();
                if (NeedsRemap(array.GetType().GetElementType()!))
                    for (var i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
                return copy;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var newList = NewList(list);
                foreach (var item in list) newList.Add(Remap(item, map));
                return newList;
            default:
                return IsRecord(value.GetType()) ? CopyRecord(value, map) : value;
        }
    }

    private static bool IsRecord(Type t) => t.IsClass && t.IsDefined(typeof(CopyByValueAttribute), inherit: true);

    // Two spots reflect over a value known only as object, which no annotation reaches: a list or
    // a [CopyByValue] record held in a component's field. Code made that value, so a trimmed build
    // keeps its type as instantiated and every field some code reads or writes; a field no code
    // touches is trimmed from the template and the copy alike, so the copy loses nothing.
    private const string MadeByCode = "the value was made by code, so its type, its constructors and every field code uses are kept";

    // List<T> has one parameterless constructor for every T, and the engine itself calls it.
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = MadeByCode)]
    private static IList NewList(IList list) => (IList)Activator.CreateInstance(list.GetType())!;

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = MadeByCode)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = MadeByCode)]
    private static object CopyRecord(object value, Dictionary<object, object> map)
    {
        // The same record referenced twice inside the tree stays one record in the copy.
        if (map.TryGetValue(value, out var done)) return done;
        var copy = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(value.GetType());
        map[value] = copy;
        for (var t = value.GetType(); t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                f.SetValue(copy, Remap(f.GetValue(value), map));
        return copy;
    }

    private static bool NeedsRemap(Type t) => !t.IsValueType && t != typeof(string);

    private static FieldInfo[] Fields([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFieldsWithInherited)] Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsDefined(typeof(NotCopiedAttribute), false) && !f.IsInitOnly && !typeof(Delegate).IsAssignableFrom(f.FieldType)) list.Add(f);
            return FieldCache[type] = list.ToArray();
        }
    }
}
