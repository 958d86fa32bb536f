using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// A component with an enabled flag and the frame callbacks. A behaviour is live while it is enabled and
/// its node is active in a running scene.
/// <list type="bullet">
/// <item><see cref="Awake"/> once, the first time the node is active in the hierarchy (also when disabled).</item>
/// <item><see cref="OnEnable"/> / <see cref="OnDisable"/> whenever the behaviour becomes live / stops being live.</item>
/// <item><see cref="Start"/> once, before its first <see cref="Update"/>, at the start of the update phase of the
/// first frame in which it is live.</item>
/// <item><see cref="Update"/> and <see cref="LateUpdate"/> every frame while live and started; only types that
/// override them are visited at all.</item>
/// <item><see cref="OnDestroy"/> when it (or its node) is destroyed at the end of a frame, after OnDisable,
/// and only if it had been awoken.</item>
/// <item><see cref="OnRectTransformDimensionsChange"/> in the layout phase after its rectangle's size changed.</item>
/// </list>
/// Routines started with <see cref="StartRoutine"/> run while the behaviour is live and stop for good when it
/// stops being live (disabled, node deactivated or destroyed).
/// Exceptions thrown by callbacks are reported to <see cref="World.ExceptionSink"/> and do not stop the frame.
/// </summary>
public abstract class Behaviour : Component
{
    [Stored] private bool enabled = true;

    private bool awoken;
    private bool live;
    // The world it went live in: still reachable when the node has just left the scene.
    private World? liveWorld;
    internal bool Started;
    internal bool StartQueued;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    private List<Routine>? routines;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            var node = Node;
            node.World?.MarkChanged();
            if (value)
            {
                HierarchyActivated();
            }
            else
            {
                HierarchyDeactivated();
            }
        }
    }

    /// <summary>Enabled and its node active in the hierarchy (between OnEnable and OnDisable).</summary>
    public bool IsActiveAndEnabled => live;

    internal bool IsAwoken => awoken;
    internal BehaviourTypeInfo TypeInfo => BehaviourTypeInfo.Of(GetType());

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnRectTransformDimensionsChange() { }
    /// <summary>The node or one of its ancestors was moved under another parent.</summary>
    protected virtual void OnParentChanged() { }

    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();

    internal override void HierarchyActivated()
    {
        var node = Node;
        var world = node.World;
        if (world is null || !node.ActiveInHierarchy || IsDestroyed)
        {
            return;
        }

        if (!awoken)
        {
            awoken = true;
            world.Guard(this, static b => b.Awake());
            if (!node.ActiveInHierarchy)
            {
                return;
            }
        }
        if (!enabled || live)
        {
            return;
        }

        live = true;
        liveWorld = world;
        world.RegisterLive(this);
        world.Guard(this, static b => b.OnEnable());
    }

    internal override void HierarchyDeactivated()
    {
        if (!live)
        {
            return;
        }

        if (enabled && Node.ActiveInHierarchy)
        {
            return;
        }

        GoDark();
    }

    internal override void HierarchyDeactivatedForDestroy()
    {
        if (live)
        {
            GoDark();
        }
    }

    private void GoDark()
    {
        var world = liveWorld;
        liveWorld = null;
        live = false;
        StopAllRoutines();
        world?.UnregisterLive(this);
        world?.Guard(this, static b => b.OnDisable());
    }

    internal override void DestroyCallbacks()
    {
        if (!awoken)
        {
            return;
        }

        awoken = false;
        (Node.World ?? World.Current)?.Guard(this, static b => b.OnDestroy());
    }

    internal override void RectDimensionsChanged()
    {
        if (live)
        {
            Node.World?.Guard(this, static b => b.OnRectTransformDimensionsChange());
        }
    }

    internal void ParentChanged()
    {
        if (live)
        {
            Node.World?.Guard(this, static b => b.OnParentChanged());
        }
    }

    // ---- routines --------------------------------------------------------------------------------

    /// <summary>
    /// Starts a resumable routine and runs it at once up to its first yield. Yield <c>null</c> to resume next
    /// frame, a <see cref="WaitRealSeconds"/> to resume once that much real time has passed, another
    /// <see cref="IEnumerator"/> to run it as a nested routine, or a <see cref="Routine"/> to wait for it to end.
    /// Routines resume in the frame's routine phase, after Update and before LateUpdate.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var world = Node.World;
        if (world is null || !live)
        {
            throw new InvalidOperationException(
                $"Cannot start a routine on {GetType().Name} of node \"{name}\": the behaviour is not active and enabled.");
        }

        var routine = new Routine(this, body);
        (routines ??= new List<Routine>()).Add(routine);
        world.Routines.Start(routine);
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || !ReferenceEquals(routine.Owner, this))
        {
            return;
        }

        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines is null || routines.Count == 0)
        {
            return;
        }

        var stopping = routines.ToArray();
        routines.Clear();
        foreach (var r in stopping)
        {
            r.Stop();
        }
    }

    internal void ForgetRoutine(Routine routine) => routines?.Remove(routine);
}

/// <summary>Per type: which frame callbacks it overrides, so the frame loop visits only those.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> Cache = new();

    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }

    private BehaviourTypeInfo(Type type)
    {
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
    }

    public static BehaviourTypeInfo Of(Type type) => Cache.GetOrAdd(type, static t => new BehaviourTypeInfo(t));

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
