namespace TamsorGames.Platform.Tweening;

/// <summary>Anything the tween manager advances in game time: a value tween or a sequence. Built by the
/// factories of <see cref="Tweens"/> and set up with the fluent calls of <see cref="TweenSettings"/> before
/// its first tick.
///
/// Time model: a tween first waits out its delay, then runs its loops back to back; each loop restarts from
/// the start values captured when the tween first started. When it ends inside a tick, the rest of that
/// tick goes to whatever follows it in its sequence.</summary>
public abstract class Tween
{
    internal TweenManager? manager;
    internal int slot = -1;          // index in the manager's list while it runs on its own
    internal Sequence? parent;
    internal object? id;
    internal SceneObject? link;
    internal Action? onComplete;
    internal int loops = 1;          // negative: without end
    internal float delay;
    internal double delayLeft;
    internal bool begun;             // has been given time
    internal bool completed;
    internal bool killed;

    public object? Id => id;
    /// <summary>Neither finished nor killed.</summary>
    public bool IsActive => !killed && !completed;
    public bool IsComplete => completed;
    public bool IsKilled => killed;

    /// <summary>The outermost sequence this tween belongs to, or the tween itself.</summary>
    public Tween Root
    {
        get
        {
            Tween t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    /// <summary>Stops the tween where it is. With <paramref name="complete"/> it first jumps to its final values
    /// and runs the completion actions still due. A tween inside a sequence kills its whole sequence.</summary>
    public void Kill(bool complete = false)
    {
        if (parent != null) { Root.Kill(complete); return; }
        if (killed || completed) return;
        killed = true; // before completing, so a completion action that kills again does nothing
        manager?.Detach(this);
        if (complete)
        {
            try { JumpToEnd(); } catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Advances by <paramref name="dt"/> seconds. Returns the time left over after the tween
    /// finished (0 or more), or a negative number while it still runs.</summary>
    internal abstract double Advance(double dt);

    /// <summary>Back to the start of its delay and first loop, keeping captured start values (a new pass of
    /// the sequence it belongs to).</summary>
    internal abstract void Replay();

    /// <summary>Sets the final values and runs the completion actions that are still due.</summary>
    internal abstract void JumpToEnd();

    /// <summary>False once a scene object that the tween writes to has been destroyed.</summary>
    internal virtual bool TargetsAlive => link == null || link.IsAlive;

    /// <summary>Spends the delay; false while some of it is left, else <paramref name="dt"/> is what remains.</summary>
    protected bool ConsumeDelay(ref double dt)
    {
        begun = true;
        if (delayLeft <= 0) return true;
        if (dt < delayLeft) { delayLeft -= dt; return false; }
        dt -= delayLeft;
        delayLeft = 0;
        return true;
    }

    protected void Finish()
    {
        completed = true;
        onComplete?.Invoke();
    }

    internal void CheckNotBegun()
    {
        if (begun || killed || completed)
            throw new InvalidOperationException("A tween can only be set up before it starts running.");
    }
}
