using System.Numerics;
using TamsorGames.Platform.Input;

namespace TamsorGames.Platform;

/// <summary>One scene and its frame loop. The engine is stepped from outside with an explicit real delta
/// (a headless manual clock or the window's clock); both share every line of game code.
///
/// One frame, in order: clock; application notices; start reactions; up to 8 fixed physics steps (per-step
/// reactions, worlds step, notices, physics-step routines); pointer input; per-frame reactions; frame and
/// seconds routines, then tickers (tweens); render.</summary>
public sealed class Engine : IDisposable
{
    // Per flow of control, so that tests running side by side each see their own engine.
    static readonly AsyncLocal<Engine> current = new();

    /// <summary>The engine of the code that is running: the one made or stepped last on this flow of control
    /// (the game's on its main thread, a test's own), and seen by the tasks started from it.</summary>
    public static Engine? Current => current.Value;

    readonly List<SceneObject> roots = new();
    readonly List<Component> created = new();      // creation order, for scene queries
    int deadInCreated;
    readonly List<Component?> updaters = new();      // a removed component leaves a null until the lists are compacted
    readonly List<Component?> fixedUpdaters = new();
    int nullUpdaters, nullFixed;
    List<Component> startQueue = new();
    List<Component> startQueueSwap = new();
    readonly TemplateCopier copier = new();
    readonly Dictionary<Type, object> services = new();
    readonly Queue<bool> pauseNotices = new();
    long nextId, createCounter;
    bool reactionsLive;      // the scene has started: changes fire reactions at once
    bool quitRequested;
    // Components that queries must see before their reactions have run: the scene's while StartScene brings
    // them up (in start-up order), then one list per copy coming up, innermost last. The copies' lists are
    // kept for the next copy at the same depth: a level's area makes a thousand copies while the level itself
    // is still coming up.
    readonly List<List<Component>> startingUp = new();
    int startingUpDepth;

    public Engine()
    {
        Log = Platform.Log.Current.Copy(); // it logs where the code that makes it logs, until told otherwise
        current.Value = this;
        Time = new GameClock();
        Routines = new RoutineScheduler(this);
        Application = new ApplicationServices(this);
    }

    /// <summary>Makes this engine <see cref="Current"/> again, once a second one made for a moment (a headless
    /// replay beside the window's game) is done.</summary>
    public void MakeCurrent() => current.Value = this;

    public ApplicationServices Application { get; }
    /// <summary>Where this engine's messages go (the static <see cref="Platform.Log"/> writes here while it is current).</summary>
    public Logger Log { get; }
    /// <summary>The persistent data folder; the host sets it from the command line.</summary>
    public Storage? Storage { get; set; }

    public GameClock Time { get; }
    public RoutineScheduler Routines { get; }
    public bool Started => reactionsLive;
    public IReadOnlyList<SceneObject> Roots => roots;

    public List<IPhysicsWorld> PhysicsWorlds { get; } = new();
    public List<IFrameTicker> Tickers { get; } = new();
    public IInputStage? Input { get; set; }
    /// <summary>The keyboard, sampled at the start of every frame; no keys unless a backend or a test sets one.</summary>
    public IKeyboard Keyboard { get; set; } = NoKeyboard.Instance;
    public IRenderStage? Renderer { get; set; }

    /// <summary>Screen size in pixels; the window backend keeps it current.</summary>
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;

    public bool QuitRequested => quitRequested;
    /// <summary>True once the quit notices have been delivered; the host then stops stepping.</summary>
    public bool QuitDelivered { get; private set; }

    internal long NextId() => ++nextId;

    // ---------- services ----------

    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---------- objects ----------

    /// <summary>A new empty object in the scene, under <paramref name="parent"/> or at the root.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        bool inScene = parent == null || parent.SceneObject.InScene;
        var o = new SceneObject(this, name, inScene);
        if (parent != null) o.Transform.AttachInitial(parent); else if (inScene) roots.Add(o);
        return o;
    }

    /// <summary>A new empty template object (not in the scene; never receives reactions).</summary>
    public SceneObject CreateTemplate(string name, Transform? parent = null)
    {
        if (parent != null && parent.SceneObject.InScene) throw new InvalidOperationException("A template cannot be placed under a scene object.");
        var o = new SceneObject(this, name, false);
        if (parent != null) o.Transform.AttachInitial(parent);
        return o;
    }

    /// <summary>Copies a template or a live object into the scene at a world pose under <paramref name="parent"/>.
    /// The copy's creation and enable reactions have run when this returns.</summary>
    public SceneObject Instantiate(SceneObject source, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = copier.Copy(this, source, parent, true);
        if (parent == null) roots.Add(copy);
        copy.Transform.SetPositionAndRotation(position, rotation);
        if (reactionsLive && copy.ActiveInHierarchy) ActivateCopy(copy);
        return copy;
    }

    /// <summary>Copies keeping the source's local pose, under <paramref name="parent"/>.</summary>
    public SceneObject Instantiate(SceneObject source, Transform? parent = null)
    {
        var copy = copier.Copy(this, source, parent, true);
        if (parent == null) roots.Add(copy);
        if (reactionsLive && copy.ActiveInHierarchy) ActivateCopy(copy);
        return copy;
    }

    // While a copy comes up, queries also see its components that are still waiting for their reactions, as
    // during StartScene: a component early in the copy may look for one placed later in it.
    void ActivateCopy(SceneObject copy)
    {
        if (startingUpDepth == startingUp.Count) startingUp.Add(new List<Component>());
        var pending = startingUp[startingUpDepth++];
        CollectActive(copy, pending);
        try { Activate(copy); }
        finally
        {
            pending.Clear();
            startingUpDepth--;
        }
    }

    /// <summary>Copies into a new template tree (no reactions), for data that builds templates from templates.</summary>
    public SceneObject CopyAsTemplate(SceneObject source, Transform? parent = null)
    {
        if (parent != null && parent.SceneObject.InScene) throw new InvalidOperationException("A template cannot be placed under a scene object.");
        return copier.Copy(this, source, parent, false);
    }

    /// <summary>Destroys at once: disable reactions, destroy reactions, detach, mark dead.</summary>
    public void Destroy(SceneObject o)
    {
        if (o == null || o.dead) return;
        var all = new List<SceneObject>();
        Collect(o, all);
        if (o.InScene && reactionsLive && o.ActiveInHierarchy) Deactivate(o);
        foreach (var x in all)
        {
            var comps = x.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                c.StopAllRoutines();
                if (c.created && x.InScene && !c.dead)
                {
                    try { c.OnDestroy(); } catch (Exception e) { Log.Exception(e); }
                }
            }
        }
        if (o.Transform.Parent == null) roots.Remove(o);
        o.Transform.DetachForDestroy();
        foreach (var x in all)
        {
            x.dead = true;
            var comps = x.Components;
            for (int i = 0; i < comps.Count; i++) MarkDead(comps[i]);
        }
    }

    /// <summary>Removes one component at once.</summary>
    public void Destroy(Component c)
    {
        if (c == null || !c.IsAlive) return;
        if (c.live) Disable(c);
        c.StopAllRoutines();
        if (c.created && c.owner.InScene)
        {
            try { c.OnDestroy(); } catch (Exception e) { Log.Exception(e); }
        }
        c.owner.RemoveComponentRaw(c);
        MarkDead(c);
    }

    void MarkDead(Component c)
    {
        c.dead = true;
        RemoveFromUpdates(c);
        if (c.created) deadInCreated++;
    }

    static void Collect(SceneObject o, List<SceneObject> all)
    {
        all.Add(o);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, all);
    }

    internal void AddRoot(SceneObject o) { if (o.InScene) roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    // ---------- queries (creation order) ----------

    /// <summary>First enabled component of type T on an object active in the scene, in creation order.</summary>
    public T? FindFirst<T>() where T : class
    {
        var list = created;
        for (int i = 0; i < list.Count; i++)
            if (list[i].live && !list[i].dead && list[i] is T t) return t;
        for (int d = startingUpDepth - 1; d >= 0; d--)
            foreach (var c in startingUp[d])
                if (IsWaitingToStartUp(c) && c is T t) return t;
        return null;
    }

    public List<T> FindAll<T>(List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        foreach (var c in created) if (c.live && !c.dead && c is T t) results.Add(t);
        for (int d = startingUpDepth - 1; d >= 0; d--)
            foreach (var c in startingUp[d]) if (IsWaitingToStartUp(c) && c is T t) results.Add(t);
        return results;
    }

    // Enabled on an active object but not yet brought up by StartScene: queries must see it, or a component
    // created early (the game's root) could not find one that comes later in the start-up order.
    static bool IsWaitingToStartUp(Component c) => !c.live && !c.dead && c.enabled && c.owner.ActiveInHierarchy;

    /// <summary>First active scene object with this name, depth first from the roots.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var r in roots)
        {
            var f = FindByName(r, name);
            if (f != null) return f;
        }
        return null;
    }

    static SceneObject? FindByName(SceneObject o, string name)
    {
        if (!o.ActiveSelf) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindByName(c.SceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    // ---------- lifecycle plumbing ----------

    internal void OnComponentAdded(Component c)
    {
        if (!reactionsLive || !c.owner.InScene || !c.owner.ActiveInHierarchy) return;
        Create(c);
        if (c.enabled && !c.dead && c.owner.ActiveInHierarchy && !c.live) Enable(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!reactionsLive || !c.owner.InScene || !c.owner.ActiveInHierarchy) return;
        if (c.enabled && !c.live) { if (!c.created) Create(c); Enable(c); }
        else if (!c.enabled && c.live) Disable(c);
    }

    internal void OnActiveChanged(SceneObject o, bool before)
    {
        if (!reactionsLive || !o.InScene) return;
        bool after = o.ActiveInHierarchy;
        if (before == after) return;
        if (after) Activate(o); else Deactivate(o);
    }

    internal void OnHierarchyChanged(Transform t, bool wasActive) => OnActiveChanged(t.SceneObject, wasActive);

    void Activate(SceneObject o)
    {
        if (!o.ActiveSelf || o.dead) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!o.ActiveInHierarchy || o.dead) return; // a reaction switched it off again
            if (!c.created) Create(c);
            if (c.enabled && !c.live && !c.dead && o.ActiveInHierarchy) Enable(c);
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Activate(children[i].SceneObject);
    }

    void Deactivate(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.live) Disable(c);
            c.StopAllRoutines(); // routines end with their object's activity
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.ActiveSelf) Deactivate(children[i].SceneObject);
    }

    void Create(Component c)
    {
        c.created = true;
        c.createOrder = ++createCounter;
        created.Add(c);
        try { c.OnCreate(); } catch (Exception e) { Log.Exception(e); }
    }

    void Enable(Component c)
    {
        c.live = true;
        var info = c.TypeInfo;
        if (info.HasUpdate) { c.updateSlot = updaters.Count; updaters.Add(c); }
        if (info.HasFixedUpdate) { c.fixedSlot = fixedUpdaters.Count; fixedUpdaters.Add(c); }
        if (!c.started && !c.startQueued) { c.startQueued = true; startQueue.Add(c); }
        try { c.OnEnable(); } catch (Exception e) { Log.Exception(e); }
    }

    void Disable(Component c)
    {
        c.live = false;
        RemoveFromUpdates(c);
        try { c.OnDisable(); } catch (Exception e) { Log.Exception(e); }
    }

    void RemoveFromUpdates(Component c)
    {
        if (c.updateSlot >= 0) { updaters[c.updateSlot] = null; c.updateSlot = -1; nullUpdaters++; }
        if (c.fixedSlot >= 0) { fixedUpdaters[c.fixedSlot] = null; c.fixedSlot = -1; nullFixed++; }
    }

    /// <summary>Brings the scene up: creation and enable reactions by start-up priority (lower first,
    /// creation order among equals), then start reactions by priority. Runs once, before the first frame.</summary>
    public void StartScene()
    {
        if (reactionsLive) return;
        reactionsLive = true;
        var all = new List<Component>();
        foreach (var r in roots.ToArray()) CollectActive(r, all);
        // By priority, the scene order among equals: each key is unique, so the sort needs no stability.
        var keys = new long[all.Count];
        var sorted = all.ToArray();
        for (int i = 0; i < sorted.Length; i++) keys[i] = ((long)ComponentTypeInfo.Of(sorted[i].GetType()).StartupPriority << 32) + i;
        Array.Sort(keys, sorted);
        var order = new List<Component>(sorted);
        startingUp.Insert(0, order);
        startingUpDepth++;
        try
        {
            foreach (var c in order)
            {
                if (c.dead || !c.owner.ActiveInHierarchy) continue;
                if (!c.created) Create(c);
                if (c.enabled && !c.live && !c.dead && c.owner.ActiveInHierarchy) Enable(c);
            }
        }
        finally
        {
            startingUp.RemoveAt(0);
            startingUpDepth--;
        }
        // Start by priority, then whatever the reactions above enabled.
        var queued = startQueue;
        startQueue = new List<Component>();
        queued.Sort((a, b) => ComponentTypeInfo.Of(a.GetType()).StartupPriority.CompareTo(ComponentTypeInfo.Of(b.GetType()).StartupPriority) is var k && k != 0 ? k : a.createOrder.CompareTo(b.createOrder));
        foreach (var c in queued) RunStart(c);
    }

    // By index: a foreach over the read-only views would allocate an enumerator per object.
    static void CollectActive(SceneObject o, List<Component> all)
    {
        if (!o.ActiveSelf) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) all.Add(comps[i]);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectActive(children[i].SceneObject, all);
    }

    void RunStart(Component c)
    {
        c.startQueued = false;
        if (c.started || !c.live || c.dead) return;
        c.started = true;
        try { c.Start(); } catch (Exception e) { Log.Exception(e); }
    }

    void RunStarts()
    {
        if (startQueue.Count == 0) return;
        var q = startQueue;
        startQueue = startQueueSwap;
        startQueueSwap = q;
        for (int i = 0; i < q.Count; i++) RunStart(q[i]);
        q.Clear();
    }

    // ---------- application notices ----------

    /// <summary>Asks the game to quit: the quit notices go out at the next frame.</summary>
    public void RequestQuit() => quitRequested = true;

    /// <summary>Window focus or minimise change: delivered at the next frame.</summary>
    public void NotifyPause(bool paused) => pauseNotices.Enqueue(paused);

    void DeliverApplicationNotices()
    {
        while (pauseNotices.Count > 0)
        {
            bool p = pauseNotices.Dequeue();
            ForEachCreated(c => c.OnApplicationPause(p));
        }
        if (quitRequested && !QuitDelivered)
        {
            QuitDelivered = true;
            ForEachCreated(c => c.OnApplicationQuit());
        }
    }

    void ForEachCreated(Action<Component> a)
    {
        var snapshot = created.ToArray();
        foreach (var c in snapshot)
        {
            if (c.dead || !c.live) continue;
            try { a(c); } catch (Exception e) { Log.Exception(e); }
        }
    }

    // ---------- the frame ----------

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time (clamped to 1/3 s).</summary>
    public void Frame(float realDelta)
    {
        if (current.Value != this) current.Value = this;
        if (!reactionsLive) StartScene();
        var t = Time;
        // 1. clock
        if (!(realDelta > 0)) realDelta = 0; // also catches NaN
        if (realDelta > GameClock.MaxRealDelta) realDelta = GameClock.MaxRealDelta;
        t.FrameCount++;
        t.RealDeltaTime = realDelta;
        t.DeltaTime = realDelta * t.TimeScale;
        t.RealTime += realDelta;
        t.GameTime += t.DeltaTime;
        // 2. application notices, and what the keyboard did since the last frame
        DeliverApplicationNotices();
        Keyboard.BeginFrame();
        // 3. start reactions
        RunStarts();
        // 4. physics steps
        t.accumulator += t.DeltaTime;
        int steps = 0;
        while (t.accumulator >= GameClock.FixedDeltaTime - 1e-7)
        {
            if (steps == GameClock.MaxStepsPerFrame) { t.accumulator = 0; break; } // drop the debt
            t.accumulator -= GameClock.FixedDeltaTime;
            PhysicsStep();
            steps++;
        }
        // 5. pointer input
        Input?.Run();
        // 6. per-frame reactions
        int n = updaters.Count;
        for (int i = 0; i < n; i++)
        {
            var c = updaters[i];
            if (c == null || !c.started) continue;
            try { c.Update(); } catch (Exception e) { Log.Exception(e); }
        }
        // 7. routines, then tweens
        Routines.StepFrame();
        for (int i = 0; i < Tickers.Count; i++)
        {
            try { Tickers[i].Tick(t.DeltaTime); } catch (Exception e) { Log.Exception(e); }
        }
        // 8. render
        Renderer?.Render();
        CompactLists();
    }

    void PhysicsStep()
    {
        int n = fixedUpdaters.Count;
        for (int i = 0; i < n; i++)
        {
            var c = fixedUpdaters[i];
            if (c == null || !c.started) continue;
            try { c.FixedUpdate(); } catch (Exception e) { Log.Exception(e); }
        }
        var worlds = PhysicsWorlds;
        for (int i = 0; i < worlds.Count; i++) worlds[i].Step(GameClock.FixedDeltaTime);
        for (int i = 0; i < worlds.Count; i++)
        {
            try { worlds[i].DeliverNotices(); } catch (Exception e) { Log.Exception(e); }
        }
        Time.PhysicsStepCount++;
        Routines.StepPhysics();
    }

    void CompactLists()
    {
        if (nullUpdaters > 0) { Compact(updaters, false); nullUpdaters = 0; }
        if (nullFixed > 0) { Compact(fixedUpdaters, true); nullFixed = 0; }
        if (deadInCreated > 64 && deadInCreated > created.Count / 4)
        {
            created.RemoveAll(c => c.dead);
            deadInCreated = 0;
        }
    }

    static void Compact(List<Component?> list, bool isFixed)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c == null) continue;
            if (isFixed) c.fixedSlot = w; else c.updateSlot = w;
            list[w++] = c;
        }
        list.RemoveRange(w, list.Count - w);
    }

    /// <summary>Frees what the engine's modules hold outside the managed heap (the 3D physics world's memory).
    /// Components keep working as if their worlds were gone; the engine is not stepped again.</summary>
    public void Dispose()
    {
        foreach (var w in PhysicsWorlds)
            if (w is IDisposable d) d.Dispose();
    }

    /// <summary>Headless helper: runs <paramref name="count"/> frames of <paramref name="realDelta"/> each.</summary>
    public void RunFrames(int count, float realDelta = 1f / 60f)
    {
        for (int i = 0; i < count && !QuitDelivered; i++) Frame(realDelta);
    }
}
