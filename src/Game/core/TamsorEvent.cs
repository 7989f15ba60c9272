using System.Collections.Generic;

namespace TamsorGames;

/// <summary>A named event without payload: an ordered list of listeners, each at most once. A listener is a
/// receiver and handler pair; delegate equality (same target, same method) is the listener equality.</summary>
public class TamsorEvent
{
    readonly List<Action> actions = new();
    int version;

    public void Register(Action? listener)
    {
        if (listener == null || actions.Contains(listener)) return;
        actions.Add(listener);
        version++;
    }

    public void UnRegister(Action? listener)
    {
        if (listener != null && actions.Remove(listener)) version++;
    }

    /// <summary>Calls every listener in registration order. A failing listener ends the raise and its error
    /// reaches the caller; a listener that changes this event's list ends the raise with an error.</summary>
    public void Invoke()
    {
        int v = version;
        for (int i = 0; i < actions.Count; i++)
        {
            actions[i]();
            if (version != v) throw new InvalidOperationException("The listeners of an event changed while it was being raised.");
        }
    }

    public int ListenerCount => actions.Count;
    internal IReadOnlyList<Delegate> Listeners => actions;
}

/// <summary>A named event with one payload value; the same rules as <see cref="TamsorEvent"/>.</summary>
public class TamsorEvent<T>
{
    readonly List<Action<T>> actions = new();
    int version;

    public void Register(Action<T>? listener)
    {
        if (listener == null || actions.Contains(listener)) return;
        actions.Add(listener);
        version++;
    }

    public void UnRegister(Action<T>? listener)
    {
        if (listener != null && actions.Remove(listener)) version++;
    }

    public void Invoke(T eventData)
    {
        int v = version;
        for (int i = 0; i < actions.Count; i++)
        {
            actions[i](eventData);
            if (version != v) throw new InvalidOperationException("The listeners of an event changed while it was being raised.");
        }
    }

    public int ListenerCount => actions.Count;
    internal IReadOnlyList<Delegate> Listeners => actions;
}
