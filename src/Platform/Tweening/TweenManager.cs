namespace TamsorGames.Platform.Tweening;

/// <summary>Runs every tween that is not part of a sequence, in game time, at step 7 of the frame (the host
/// adds it to <see cref="Engine.Tickers"/>, or calls <see cref="Tweens.Init"/>). The factories of
/// <see cref="Tweens"/> register with the one the current engine ticks.
///
/// A tick allocates nothing: tweens removed during it leave holes that are closed after it, and tweens
/// created during it (by completion actions) first move in the next tick.</summary>
public sealed class TweenManager : IFrameTicker
{
    readonly List<Tween?> running = new(256); // a removed tween leaves a null until the tick ends
    int holes;

    /// <summary>Tweens and sequences running on their own (members of sequences are not counted).</summary>
    public int Count => running.Count - holes;

    internal void Add(Tween tween)
    {
        tween.manager = this;
        tween.slot = running.Count;
        running.Add(tween);
    }

    internal void Detach(Tween tween)
    {
        if (tween.slot < 0 || tween.manager != this) return;
        running[tween.slot] = null;
        tween.slot = -1;
        holes++;
    }

    public void Tick(float gameDelta)
    {
        double dt = gameDelta > 0 ? gameDelta : 0; // also catches NaN
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var t = running[i];
            if (t == null) continue;
            if (!t.TargetsAlive)
            {
                // Its object is gone: drop it without a word and without completion actions.
                t.killed = true;
                Detach(t);
                continue;
            }
            try
            {
                if (t.Advance(dt) >= 0) Detach(t);
            }
            catch (Exception e)
            {
                // A broken setter or completion action stops its own tween, not the others.
                Log.Exception(e);
                t.killed = true;
                Detach(t);
            }
        }
        if (holes > 0) Compact();
    }

    /// <summary>Kills every running tween and sequence whose id equals <paramref name="id"/>, by default
    /// without completing it. Returns how many were killed. A null id kills nothing.</summary>
    public int Kill(object? id, bool complete = false)
    {
        if (id == null) return 0;
        int count = 0, n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var t = running[i];
            if (t == null || t.killed || !Equals(t.id, id)) continue;
            t.Kill(complete);
            count++;
        }
        return count;
    }

    /// <summary>Kills every running tween (level teardown, tests).</summary>
    public void KillAll(bool complete = false)
    {
        int n = running.Count;
        for (int i = 0; i < n; i++) running[i]?.Kill(complete);
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < running.Count; r++)
        {
            var t = running[r];
            if (t == null) continue;
            t.slot = w;
            running[w++] = t;
        }
        running.RemoveRange(w, running.Count - w);
        holes = 0;
    }
}
