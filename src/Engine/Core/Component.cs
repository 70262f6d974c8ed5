using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Physics;

namespace Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. Override only the callbacks you need; the engine
/// calls each one in the order written down in <see cref="Lifecycle"/>.
/// Fields marked [NotCopied] hold run-time state and are not copied with a template.
/// </summary>
// Every component type keeps what the engine reaches by reflection, so that a trimmed build
// still works: its constructors (template copies), its fields with those of its bases (the
// copied values) and its methods with the inherited ones (which frame callbacks it overrides).
[DynamicallyAccessedMembers(Reflected)]
public abstract class Component
{
    internal const DynamicallyAccessedMemberTypes Reflected =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors |
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFieldsWithInherited |
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethodsWithInherited;

    private bool enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Tag => GameObject.Tag;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool DestroyedCalled;
    internal int ListMask;

    /// <summary>Disabling a component stops its frame callbacks but not its timed sequences.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            GameObject?.Runtime?.HierarchyChanged();
            if (GameObject is null || !GameObject.ActiveInHierarchy) return;
            if (value) Lifecycle.Activate(this);
            else Lifecycle.Deactivate(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && GameObject is { ActiveInHierarchy: true, IsDestroyed: false };

    /// <summary>The runtime of the scene this component lives in. Only valid once the object is live.</summary>
    protected Runtime Runtime => GameObject.Runtime ?? throw new InvalidOperationException($"'{GameObject.Name}' is not in a running scene.");
    protected GameTime Time => Runtime.Time;
    protected Log Log => Runtime.Log;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTransformParentChanged() { }

    /// <summary>Another collider entered one of this object's trigger volumes (or this object entered one).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeParentChanged() => OnTransformParentChanged();

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a timed sequence now; it runs to its first wait before this call returns.</summary>
    public Sequence StartSequence(IEnumerator routine) => Runtime.Sequences.Start(this, routine);

    public void StopSequence(Sequence sequence) => Runtime.Sequences.Stop(sequence);

    public void StopAllSequences() => Runtime.Sequences.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(Action action, float delay) => Runtime.Timers.Add(this, action, delay, 0f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/>, then every <paramref name="period"/> seconds of game time.</summary>
    public void InvokeRepeating(Action action, float delay, float period) => Runtime.Timers.Add(this, action, delay, period);

    public void CancelInvokes() => Runtime.Timers.CancelAll(this);

    /// <summary>Copies a template into this component's scene.</summary>
    protected GameObject Instantiate(GameObject template, Transform? parent = null) =>
        GameObject.Instantiate(template, GameObject.Scene!, parent);

    protected GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Cloner.Clone(template, GameObject.Scene!, parent, position, rotation);
        return copy;
    }
}
