namespace TamsorGames.Platform;

/// <summary>An operation that finishes later; routines can wait for it.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}

/// <summary>A simple operation completed by whoever started it.</summary>
public sealed class AsyncOperation : IAsyncOperation
{
    volatile bool done;
    public bool IsDone => done;
    public void Complete() => done = true;
}

public enum WaitKind : byte { NextFrame, Seconds, PhysicsStep, Operation }

/// <summary>What a timed routine waits for. A closed set: one frame, seconds of game time, the next
/// physics step, or an operation.</summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly float Seconds;
    internal readonly IAsyncOperation? Operation; // set for WaitKind.Operation only

    Wait(WaitKind kind, float seconds, IAsyncOperation? op) { Kind = kind; Seconds = seconds; Operation = op; }

    public static Wait NextFrame => new(WaitKind.NextFrame, 0, null);
    public static Wait PhysicsStep => new(WaitKind.PhysicsStep, 0, null);
    public static Wait ForSeconds(float seconds) => new(WaitKind.Seconds, seconds, null);
    public static Wait For(IAsyncOperation operation) =>
        new(WaitKind.Operation, 0, operation ?? throw new ArgumentNullException(nameof(operation)));
}

/// <summary>Handle of one running routine; it belongs to the component that started it.</summary>
public sealed class RoutineHandle
{
    internal IEnumerator<Wait>? body; // null once the routine has ended
    internal Wait wait;
    internal long waitFrame;      // frame in which the current wait began
    internal long waitStep;       // physics step count when the current wait began
    internal double resumeAt;     // game time for second waits
    internal bool inSchedulerList;

    internal RoutineHandle(Component owner, IEnumerator<Wait>? body) { Owner = owner; this.body = body; }

    public Component Owner { get; }
    public bool IsRunning => body != null;

    /// <summary>Stops the routine; stopping a finished routine does nothing.</summary>
    public void Stop()
    {
        if (body == null) return;
        Owner.routines?.Remove(this);
        StopQuiet();
    }

    internal void StopQuiet()
    {
        var b = body;
        body = null;
        try { b?.Dispose(); } catch (Exception e) { Log.Exception(e); }
    }
}

/// <summary>Steps every routine of one engine at the points of the frame that their waits name.</summary>
public sealed class RoutineScheduler
{
    readonly Engine engine;
    readonly List<RoutineHandle> running = new();
    bool compacting;

    internal RoutineScheduler(Engine engine) { this.engine = engine; }

    public int Count => running.Count;

    internal RoutineHandle Start(Component owner, IEnumerator<Wait> body)
    {
        if (!owner.owner.InScene || !owner.owner.ActiveInHierarchy)
        {
            Log.Error($"Routine {body.GetType().Name} cannot start: '{owner.owner.Name}' is not active in the scene.");
            return new RoutineHandle(owner, null);
        }
        var h = new RoutineHandle(owner, body);
        (owner.routines ??= new List<RoutineHandle>()).Add(h);
        running.Add(h);
        h.inSchedulerList = true;
        Advance(h);
        return h;
    }

    /// <summary>Runs the routine to its next wait, or to its end.</summary>
    void Advance(RoutineHandle h)
    {
        bool more;
        var body = h.body;
        if (body == null) return;
        try { more = body.MoveNext(); }
        catch (Exception e)
        {
            Log.Exception(e);
            more = false;
        }
        if (h.body == null) return; // stopped from inside itself
        if (!more) { h.Stop(); return; }
        h.wait = h.body.Current;
        h.waitFrame = engine.Time.FrameCount;
        h.waitStep = engine.Time.PhysicsStepCount;
        if (h.wait.Kind == WaitKind.Seconds) h.resumeAt = engine.Time.GameTime + h.wait.Seconds;
    }

    /// <summary>Resumes the routines whose one-frame, seconds or operation wait is over. A wait never ends in
    /// the frame in which it began.</summary>
    internal void StepFrame()
    {
        long frame = engine.Time.FrameCount;
        double now = engine.Time.GameTime;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var h = running[i];
            if (h.body == null || h.waitFrame >= frame) continue;
            switch (h.wait.Kind)
            {
                case WaitKind.NextFrame: break;
                case WaitKind.Seconds: if (now < h.resumeAt - 1e-9) continue; break;
                case WaitKind.Operation: if (h.wait.Operation?.IsDone == false) continue; break;
                default: continue;
            }
            Advance(h);
        }
        Compact();
    }

    internal void StepPhysics()
    {
        long step = engine.Time.PhysicsStepCount;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var h = running[i];
            if (h.body == null || h.wait.Kind != WaitKind.PhysicsStep || h.waitStep >= step) continue;
            Advance(h);
        }
    }

    void Compact()
    {
        if (compacting) return;
        compacting = true;
        int w = 0;
        for (int r = 0; r < running.Count; r++)
        {
            var h = running[r];
            if (h.body != null) running[w++] = h;
            else h.inSchedulerList = false;
        }
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
        compacting = false;
    }
}
