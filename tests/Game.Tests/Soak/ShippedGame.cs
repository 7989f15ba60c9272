/*
 * Sets up an engine through the host's own calls and lets a test drive it. The constructor creates
 * the engine, points its log at Problems, registers the services, loads the data and installs the
 * pointer; the test then starts the scene itself, sets Pointer and advances time with Frames.
 * AssertInvariants and LiveObjects inspect the scene between frames. The pool check remembers the
 * objects it has met from one call to the next, so calling it regularly makes it stronger. Dispose
 * removes the data directory.
 */
using System.Numerics;
using System.Reflection;
using TamsorGames.Platform;
using TamsorGames.Platform.Data;
using TamsorGames.Platform.UI;
using Xunit;

namespace TamsorGames.Tests.Soak;

/// <summary>The shipped game, headless, stepped frame by frame by the test, with a scripted pointer and a log
/// that keeps only what went wrong (a soak must not fill memory with its own log).</summary>
sealed class ShippedGame : IDisposable
{
    public readonly Engine Engine;
    public readonly ScriptedPointer Pointer = new();
    public readonly ProblemLog Problems = new();
    public readonly LoadResult Data;
    /// <summary>
    /// The Guid gives each instance a directory of its own, so no run starts from another's save.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "tamsor-soak-" + Guid.NewGuid().ToString("N"));
    readonly HashSet<Component> pooledSeen = new(); // every pooled object met so far: none may be destroyed

    public ShippedGame()
    {
        var options = new GameOptions { Headless = true, DataDir = dataDir };
        Engine = GameHost.CreateEngine(options);
        // Set before the services and the data, so that a warning logged by those steps counts as
        // a problem too.
        Engine.Log.SetSink(Problems);
        Engine.Log.Filter = LogLevel.Warning;
        GameHost.RegisterServices(Engine, options);
        Data = DataLoader.Load(Engine, GameHost.DefaultAssetsDir);
        Assert.True(Data.Succeeded, string.Join("\n", Data.Errors));
        // Inactive objects are included, since a component on an object that is switched off now
        // may log once it is switched on.
        foreach (var root in Engine.Roots)
            foreach (var tamsor in root.GetComponentsInChildren<Tamsor>(includeInactive: true)) tamsor.logType = LogLevel.Warning;
        PointerEventSystem.Install(Engine, Pointer);
    }

    public void Frames(int n)
    {
        // Every frame gets the same time step, so game time depends on n and not on the speed of
        // the machine.
        for (int i = 0; i < n; i++) Engine.Frame(GameHost.HeadlessFrameSeconds);
    }

    public Vector2 ScreenSize => new(Engine.ScreenWidth, Engine.ScreenHeight);

    /// <summary>The live level copies in the scene.</summary>
    public List<LevelController> LiveLevels() => Engine.FindAll<LevelController>();

    public void AssertInvariants(string when)
    {
        // The count comes first because the checks below take levels[0] as the level in play.
        var levels = LiveLevels();
        Assert.True(levels.Count == 1, $"{when}: {levels.Count} live level copies");
        Assert.Same(levels[0], LevelSystem.CurrentLevelController);
        AssertPooledObjectsAreParkedOrInTheLevel(levels[0].Transform, when);
        AssertNoListenerOfADestroyedComponent(when);
        Assert.True(Problems.Count == 0, $"{when}: {Problems.Count} problem(s) logged, the first: {Problems.First}");
    }

    void AssertPooledObjectsAreParkedOrInTheLevel(Transform level, string when)
    {
        var pools = Engine.FindFirst<PoolSystem>().Must();
        // Compares by reference, so two different objects are never taken for one parked twice,
        // whatever equality their types define.
        var parked = new HashSet<IPoolable>(ReferenceEqualityComparer.Instance);
        foreach (var pool in pools.Pools)
            foreach (var item in pool.Parked)
            {
                Assert.True(parked.Add(item), $"{when}: '{item.Transform.Name}' is parked twice");
                Assert.True(item.Transform.Parent == pool.Transform && !item.Transform.SceneObject.ActiveSelf,
                    $"{when}: parked '{item.Transform.Name}' is active or not under its pool");
            }
        // The walk below meets only what is still in the scene; an object destroyed since an
        // earlier call can be noticed only through this set.
        foreach (var seen in pooledSeen)
            Assert.True(seen.IsAlive, $"{when}: pooled '{seen.Name}' was destroyed instead of parked");
        foreach (var root in Engine.Roots)
            foreach (var item in root.GetComponentsInChildren<IPoolable>(includeInactive: true))
            {
                if (item is DrawingParent { isStaticParent: true }) continue; // placed in the level, not pooled
                // Remembered before the parked test, so that parked objects are watched for
                // destruction as well.
                pooledSeen.Add((Component)item);
                if (parked.Contains(item)) continue;
                var t = item.Transform;
                Assert.True(t.SceneObject.ActiveInHierarchy && t.IsChildOf(level),
                    $"{when}: '{t.Name}' is neither parked nor in use in the level (under '{t.Parent?.Name}')");
            }
    }

    void AssertNoListenerOfADestroyedComponent(string when)
    {
        var hub = Engine.FindFirst<EventSystem>();
        foreach (var member in typeof(EventSystem).GetMembers(BindingFlags.Public | BindingFlags.Instance))
        {
            // Fields and properties are read alike. An indexer would need arguments, so it is left
            // out, and methods and other members give null.
            object? value = member switch
            {
                FieldInfo f => f.GetValue(hub),
                PropertyInfo p when p.GetIndexParameters().Length == 0 => p.GetValue(hub),
                _ => null,
            };
            // Listeners is not public, hence the reflection, and its name must match the event
            // class. A hub member without such a list gives null and is passed over.
            var listeners = value?.GetType().GetProperty("Listeners", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(value) as IReadOnlyList<Delegate>;
            if (listeners == null) continue;
            // A lambda that captures locals has a closure as its target, not a component, so a
            // test's own listeners are not examined.
            foreach (var d in listeners)
                if (d.Target is Component c)
                    Assert.True(c.IsAlive, $"{when}: {member.Name} still calls {c.GetType().Name} on '{c.Name}', which was destroyed");
        }
    }

    /// <summary>The number of objects and components in the scene.</summary>
    public (int Objects, int Components) LiveObjects()
    {
        // Walks depth first without asking whether an object is active, so parked pool objects
        // count too: a root with two childless children gives 3 objects.
        int objects = 0, components = 0;
        void Walk(SceneObject o)
        {
            objects++;
            components += o.Components.Count;
            foreach (var child in o.Transform.Children) Walk(child.SceneObject);
        }
        foreach (var root in Engine.Roots) Walk(root);
        return (objects, components);
    }

    public void Dispose()
    {
        // A file that cannot be deleted must not fail a test that has otherwise passed, so an
        // IOException is swallowed.
        try { if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>Counts warnings, errors and exceptions, and keeps the first.</summary>
    public sealed class ProblemLog : ILogSink
    {
        public int Count;
        public string? First;

        public void Write(LogLevel level, string message)
        {
            if (level is not (LogLevel.Warning or LogLevel.Error or LogLevel.Exception or LogLevel.Assert)) return;
            // Only the first message is kept as text; later ones just raise the count, so a long
            // run holds one string at most.
            if (Count++ == 0) First = $"[{level}] {message}";
        }
    }

    /// <summary>A size from the environment (for the long runs), or the default.</summary>
    public static int Size(string variable, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), out int n) && n > 0 ? n : fallback;
}
