/*
 * Pins down the listener list of TamsorEvent: equal delegates are kept once, calls follow the
 * order of registration, and an exception in a listener leaves Invoke at once. Most tests use
 * listeners that add their name to a shared list, which then shows who ran and in what order. The
 * tests that edit the list during a raise separate edits that change it, which make Invoke throw,
 * from edits without effect, which do not.
 */
using TamsorGames.Platform.UI;
using Xunit;

namespace TamsorGames.Tests;

public class TamsorEventTests
{
    /// <summary>
    /// Delegates to Handle are equal when they have the same receiver object and method; two
    /// listeners with the same name are still different.
    /// </summary>
    sealed class Listener
    {
        readonly List<string> calls;
        readonly string name;
        public Listener(List<string> calls, string name) { this.calls = calls; this.name = name; }
        public void Handle() => calls.Add(name);
        public void Fail() { calls.Add(name); throw new InvalidOperationException("listener failed"); }
    }

    [Fact]
    public void Register_IgnoresAnEqualListener_AndUnRegisterFindsItWithAFreshDelegate()
    {
        var calls = new List<string>();
        var a = new Listener(calls, "A");
        var b = new Listener(calls, "B");
        var e = new TamsorEvent();
        e.Register(a.Handle);
        e.Register(a.Handle); // a fresh delegate for the same receiver and handler
        e.Register(b.Handle);
        e.Invoke();
        Assert.Equal(new[] { "A", "B" }, calls);

        calls.Clear();
        e.UnRegister(new Listener(calls, "A").Handle); // same handler, other receiver: not equal
        e.UnRegister(a.Handle);
        e.Invoke();
        Assert.Equal(new[] { "B" }, calls);
    }

    [Fact]
    public void FailingListener_EndsTheRaise_AndTheRaiserSeesTheError()
    {
        var calls = new List<string>();
        var e = new TamsorEvent();
        e.Register(new Listener(calls, "A").Fail);
        e.Register(new Listener(calls, "B").Handle);
        Assert.Throws<InvalidOperationException>(() => e.Invoke());
        Assert.Equal(new[] { "A" }, calls);
    }

    /// <summary>
    /// In the failing rows A finishes its own call and the error comes before B is reached.
    /// Registering a listener already present or removing an absent one leaves the list as it was,
    /// so the raise goes on to B.
    /// </summary>
    public static TheoryData<string, bool, string[]> ChangesDuringRaise => new()
    {
        // what the first of listeners A, B does to the list; whether the raise fails; who was called
        { "adds a new entry", true, new[] { "A" } },
        { "removes itself", true, new[] { "A" } },
        { "removes B", true, new[] { "A" } },
        { "registers itself again", false, new[] { "A", "B" } },
        { "unregisters an absent entry", false, new[] { "A", "B" } },
    };

    [Theory, MemberData(nameof(ChangesDuringRaise))]
    public void ListenerThatChangesTheList_EndsTheRaiseWithAnError(string change, bool fails, string[] called)
    {
        var calls = new List<string>();
        var e = new TamsorEvent();
        var b = new Listener(calls, "B");
        var other = new Listener(calls, "C");
        // Declared before the lambda is assigned, because the lambda refers to itself when it
        // removes or registers itself again.
        Action? first = null;
        first = () =>
        {
            calls.Add("A");
            switch (change)
            {
                case "adds a new entry": e.Register(other.Handle); break;
                case "removes itself": e.UnRegister(first); break;
                case "removes B": e.UnRegister(b.Handle); break;
                case "registers itself again": e.Register(first); break;
                case "unregisters an absent entry": e.UnRegister(other.Handle); break;
            }
        };
        e.Register(first);
        e.Register(b.Handle);
        if (fails) Assert.Throws<InvalidOperationException>(() => e.Invoke());
        else e.Invoke();
        Assert.Equal(called, calls);
    }

    [Fact]
    public void LastListenerThatAddsAnEntry_StillFailsTheRaise()
    {
        var e = new TamsorEvent<int>();
        // The inner lambda is a different delegate, so it counts as a new entry. No listener is
        // left to call when the outer one returns, yet Invoke must still notice the change.
        e.Register(_ => e.Register(_ => { }));
        Assert.Throws<InvalidOperationException>(() => e.Invoke(1));
    }

    [Fact]
    public void PayloadEvent_GivesEveryListenerTheSameRecord_InRegistrationOrder()
    {
        var seen = new List<(string, PointerEventData)>();
        var e = new TamsorEvent<PointerEventData>();
        void A(PointerEventData d) => seen.Add(("A", d));
        void B(PointerEventData d) => seen.Add(("B", d));
        e.Register(A);
        e.Register(B);
        // Converting the same local function again gives an equal delegate, so this call is
        // ignored and A keeps its first place.
        e.Register(A);
        var data = new PointerEventData();
        e.Invoke(data);
        Assert.Equal(new[] { "A", "B" }, seen.Select(s => s.Item1));
        // Same compares references: the listeners get the very object that was passed in, not a
        // copy.
        Assert.All(seen, s => Assert.Same(data, s.Item2));
    }
}
