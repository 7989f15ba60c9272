/*
 * Pins down the order in which the engine calls component reactions: creation, start, physics,
 * update, disabling and destruction. Probe components write each call into one static journal, and
 * a test compares that list with the expected sequence. Most tests build the objects, start the
 * scene, clear the journal and only then do the step of interest, so that the entries of the setup
 * stay out of the comparison. Frame lengths are chosen to hold a known number of physics steps.
 */
using System.Collections.Generic;
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests.Core;

/// <summary>Records every reaction into a shared journal.</summary>
class Probe : Component
{
    /// <summary>
    /// Static, so the probes of all engines write to the same list. That works because xUnit runs
    /// the tests of one class one after another; probes used from a second class could mix their
    /// entries in.
    /// </summary>
    public static List<string> Journal = new();
    [Data] public string tag = "";
    protected internal override void OnCreate() => Journal.Add($"create {tag}");
    protected internal override void OnEnable() => Journal.Add($"enable {tag}");
    protected internal override void Start() => Journal.Add($"start {tag}");
    protected internal override void Update() => Journal.Add($"update {tag}");
    protected internal override void FixedUpdate() => Journal.Add($"fixed {tag}");
    protected internal override void OnDisable() => Journal.Add($"disable {tag}");
    protected internal override void OnDestroy() => Journal.Add($"destroy {tag}");
}

/// <summary>
/// Lower numbers come first, and both of these come before a plain Probe, which has no priority
/// set.
/// </summary>
[StartupPriority(-999)] sealed class EarlyProbe : Probe { }
[StartupPriority(-900)] sealed class SecondProbe : Probe { }

public class LifecycleTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one begins with an empty journal.
    /// </summary>
    public LifecycleTests() { Probe.Journal = new List<string>(); }

    /// <summary>An engine whose log keeps its messages: several tests throw from reactions on purpose.</summary>
    static Engine Quiet()
    {
        var e = new Engine();
        e.Log.SetSink(new CaptureLogSink());
        return e;
    }

    /// <summary>
    /// The tag is set after AddComponent, so the create entry carries it only while creation is
    /// still waiting for the scene start. Where creation can happen at once, pass a probe built
    /// with its tag, as SpawnOnUpdate does.
    /// </summary>
    static T Add<T>(Engine e, string tag) where T : Probe, new()
    {
        var c = e.CreateObject(tag).AddComponent<T>();
        c.tag = tag;
        return c;
    }

    [Fact]
    public void StartScene_RunsCreationThenStartByPriority()
    {
        // Added in mixed order on purpose: root (-999) and save (-900) must move ahead, while a
        // and b keep the order they were added in. Create and enable run as a pair for each
        // component, and no start comes before the last pair.
        var e = Quiet();
        Add<Probe>(e, "a");
        Add<SecondProbe>(e, "save");
        Add<EarlyProbe>(e, "root");
        Add<Probe>(e, "b");
        e.StartScene();
        Assert.Equal(new[]
        {
            "create root", "enable root", "create save", "enable save", "create a", "enable a", "create b", "enable b",
            "start root", "start save", "start a", "start b",
        }, Probe.Journal);
    }

    [Fact]
    public void Frame_OrdersStartPhysicsUpdate_AndCapsPhysicsSteps()
    {
        var e = Quiet();
        e.StartScene();
        Add<Probe>(e, "x");
        // Drops the create and enable entries, which came from adding x to a started scene.
        Probe.Journal.Clear();
        e.Frame(0.04f); // two physics steps
        Assert.Equal(new[] { "start x", "fixed x", "fixed x", "update x" }, Probe.Journal);
        Probe.Journal.Clear();
        e.Frame(10f); // clamped to 1/3 s = 16 steps of debt, capped at 8, the rest dropped
        Assert.Equal(8, Probe.Journal.FindAll(s => s == "fixed x").Count);
        Probe.Journal.Clear();
        // Far shorter than a physics step, so a step here could only come from debt kept from the
        // long frame.
        e.Frame(0.001f);
        Assert.DoesNotContain("fixed x", Probe.Journal);
    }

    [Fact]
    public void ComponentEnabledDuringFrame_StartsNextFrame()
    {
        var e = Quiet();
        // StartScene is not called here: the first Frame already brings the spawner as far as its
        // Update, which adds the probe.
        var spawner = e.CreateObject("spawner").AddComponent<SpawnOnUpdate>();
        e.Frame(1 / 60f);
        Assert.Equal(new[] { "create late", "enable late" }, Probe.Journal);
        e.Frame(1 / 60f);
        // the second frame holds one physics step, which comes after start and before update
        Assert.Equal(new[] { "create late", "enable late", "start late", "fixed late", "update late" }, Probe.Journal);
    }

    sealed class SpawnOnUpdate : Component
    {
        /// <summary>
        /// Without this flag the second frame would spawn another probe and add its entries to the
        /// journal.
        /// </summary>
        bool done;
        protected internal override void Update()
        {
            if (done) return;
            done = true;
            var p = Engine.CreateObject("late");
            p.AddComponent(new Probe { tag = "late" });
        }
    }

    [Fact]
    public void Deactivation_DisablesSubtree_AndReactivationEnablesWithoutSecondCreate()
    {
        var e = Quiet();
        var parent = e.CreateObject("p");
        var child = e.CreateObject("c", parent.Transform);
        child.AddComponent(new Probe { tag = "c" });
        e.StartScene();
        Probe.Journal.Clear();
        parent.SetActive(false);
        // The child's own flag is untouched; it is inactive through its parent. That is why
        // switching the parent back on is enough to enable it, with no second create or start.
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.Equal(new[] { "disable c", "enable c" }, Probe.Journal);
    }

    [Fact]
    public void Destroy_IsImmediate_DisableThenDestroy_AndDeadObjectsFailClearly()
    {
        var e = Quiet();
        var o = e.CreateObject("o");
        var p = o.AddComponent(new Probe { tag = "o" });
        e.StartScene();
        Probe.Journal.Clear();
        e.Destroy(o);
        Assert.Equal(new[] { "disable o", "destroy o" }, Probe.Journal);
        Assert.False(o.IsAlive);
        Assert.False(p.IsAlive);
        Assert.Null(e.FindFirst<Probe>());
        // Using a destroyed object must throw with a message that says so, not return null as if
        // the component were merely absent.
        var ex = Assert.Throws<InvalidOperationException>(() => o.GetComponent<Probe>());
        Assert.Contains("destroyed", ex.Message);
    }

    [Fact]
    public void DestroyDuringUpdate_SkipsTheDestroyedComponentInTheSameFrame()
    {
        var e = Quiet();
        // The killer is created before the victim, so with equal priority it updates first and the
        // victim's turn in this very frame has to be skipped.
        var killer = e.CreateObject("killer").AddComponent<Killer>();
        var victim = e.CreateObject("victim");
        victim.AddComponent(new Probe { tag = "v" });
        killer.victim = victim;
        e.StartScene();
        Probe.Journal.Clear();
        e.Frame(0.001f);
        Assert.Equal(new[] { "disable v", "destroy v" }, Probe.Journal);
        // The killer runs again, but its IsAlive check keeps it from destroying the victim twice,
        // so the journal stays at two entries.
        e.Frame(0.001f);
        Assert.Equal(2, Probe.Journal.Count);
    }

    sealed class Killer : Component
    {
        public SceneObject? victim;
        protected internal override void Update() { if (victim?.IsAlive == true) Engine.Destroy(victim); }
    }

    [Fact]
    public void Templates_NeverReceiveReactions_AndAreNotFound()
    {
        var e = Quiet();
        var t = e.CreateTemplate("t");
        t.AddComponent(new Probe { tag = "t" });
        e.StartScene();
        // Three frames give start, physics and update their chance to run, so the empty journal
        // covers more than creation.
        e.RunFrames(3);
        Assert.Empty(Probe.Journal);
        Assert.Null(e.FindFirst<Probe>());
    }

    [Fact]
    public void FindFirst_IsCreationOrder_AndSkipsInactiveAndDisabled()
    {
        var e = Quiet();
        var a = Add<Probe>(e, "a");
        var b = Add<Probe>(e, "b");
        var c = Add<Probe>(e, "c");
        e.StartScene();
        Assert.Same(a, e.FindFirst<Probe>());
        // The two ways to be passed over: a sits on an inactive object, b is itself disabled on an
        // active one.
        a.SceneObject.SetActive(false);
        b.Enabled = false;
        Assert.Same(c, e.FindFirst<Probe>());
    }

    [Fact]
    public void ExceptionInReaction_IsLogged_AndTheFrameGoesOn()
    {
        // Kept in a variable, unlike in Quiet, because the test has to ask it for the logged
        // exception.
        var sink = new CaptureLogSink();
        var e = new Engine();
        e.Log.SetSink(sink);
        // Created before the good probe, so the exception is thrown first and the later update
        // shows that the loop went on.
        e.CreateObject("bad").AddComponent<Thrower>();
        Add<Probe>(e, "good");
        e.Frame(0.001f);
        Assert.True(sink.Has(LogLevel.Exception));
        Assert.Contains("update good", Probe.Journal);
    }

    sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
