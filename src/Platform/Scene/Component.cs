namespace TamsorGames.Platform;

/// <summary>Base of all behaviour. Reactions are called by the engine on its main thread only, and only
/// for objects that are in the scene (never for templates).</summary>
public abstract class Component
{
    // Set by SceneObject.AddComponent, before any code can reach the component.
    internal SceneObject owner = null!;
    internal bool enabled = true;
    internal bool created;     // creation reaction has run
    internal bool live;        // enable reaction has run and disable has not
    internal bool started;
    internal bool startQueued;
    internal bool dead;
    internal int updateSlot = -1, fixedSlot = -1;
    internal long createOrder;
    internal List<RoutineHandle>? routines;
    ComponentTypeInfo? typeInfo;

    // Looked up once: enabling and copying ask for it per component, and the area makes thousands at once.
    internal ComponentTypeInfo TypeInfo => typeInfo ??= ComponentTypeInfo.Of(GetType());

    public SceneObject SceneObject { get { CheckAlive(); return owner; } }
    public Transform Transform => SceneObject.Transform;
    public Engine Engine => owner.Engine;
    public string Name => owner.Name;
    public bool IsAlive => !dead && owner != null && !owner.dead;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsAlive && live;

    public bool Enabled
    {
        get => enabled;
        set
        {
            CheckAlive();
            if (enabled == value) return;
            enabled = value;
            owner.Engine?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Once, the first time the object is active in the hierarchy (whether or not this component is enabled).</summary>
    protected internal virtual void OnCreate() { }
    /// <summary>Each time the component becomes enabled and active.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Once, before the first frame in which the component is live.</summary>
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }
    /// <summary>Window focus or minimise change: true when pausing, false when resuming.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Starts a timed routine owned by this component. It runs at once up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine)
    {
        CheckAlive();
        ArgumentNullException.ThrowIfNull(routine);
        var engine = owner.Engine ?? throw new InvalidOperationException("Routines need an engine.");
        return engine.Routines.Start(this, routine);
    }

    public void StopRoutine(RoutineHandle handle)
    {
        if (handle != null && handle.Owner == this) handle.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines == null) return;
        for (int i = routines.Count - 1; i >= 0; i--) routines[i].StopQuiet();
        routines.Clear();
    }

    internal void CheckAlive()
    {
        if (dead || owner == null || owner.dead)
            throw new InvalidOperationException($"The component {GetType().Name} has been destroyed and cannot be used.");
    }

    public override string ToString() => $"{GetType().Name}({owner?.Name})";
}
