namespace TamsorGames.Platform.Tweening;

/// <summary>Tweens played one group after another. <see cref="Append"/> starts a new group, <see cref="Join"/>
/// adds to the last one (its members start together; the group ends when its last member ends), and
/// <see cref="AppendInterval"/> adds a pause. A member's delay is a pause inside its group. Groups are laid
/// out as the sequence plays, not beforehand, so speed-based members (whose duration is only known when they
/// start) fit in like any other. Set up before the sequence's first tick; its members then belong to it.</summary>
public sealed class Sequence : Tween
{
    readonly List<Tween> members = new();
    readonly List<int> groupStarts = new(); // index of the first member of each group
    int group;
    int loopsDone;
    double passTime;                         // game time spent in the current pass

    internal Sequence() { }


    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        groupStarts.Add(members.Count);
        members.Add(tween);
        return this;
    }

    /// <summary>Runs <paramref name="tween"/> together with the group appended last (or appends it when
    /// there is none).</summary>
    public Sequence Join(Tween tween)
    {
        if (groupStarts.Count == 0) return Append(tween);
        Adopt(tween);
        members.Add(tween);
        return this;
    }

    public Sequence AppendInterval(float seconds) => Append(new Pause(seconds));

    void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (begun || killed || completed) throw new InvalidOperationException("A sequence cannot change once it has started.");
        if (tween.parent != null) throw new InvalidOperationException("This tween already belongs to a sequence.");
        for (Tween? t = this; t != null; t = t.parent)
            if (t == tween) throw new InvalidOperationException("A sequence cannot contain itself.");
        tween.CheckNotBegun();
        tween.manager?.Detach(tween);
        tween.parent = this;
    }

    internal override bool TargetsAlive
    {
        get
        {
            if (link != null && !link.IsAlive) return false;
            for (int i = 0; i < members.Count; i++)
                if (!members[i].TargetsAlive) return false;
            return true;
        }
    }

    internal override double Advance(double dt)
    {
        if (!ConsumeDelay(ref dt)) return -1;
        while (true)
        {
            if (group < groupStarts.Count)
            {
                double left = AdvanceGroup(group, dt);
                if (killed) return -1; // a member's completion action killed the sequence
                if (left < 0) { passTime += dt; return -1; }
                passTime += dt - left;
                dt = left;
                group++;
                continue;
            }
            loopsDone++;
            // A pass that takes no time would loop without end, so it ends the loops too.
            if (loops >= 0 ? loopsDone >= loops : passTime <= 0)
            {
                Finish();
                return dt;
            }
            group = 0;
            passTime = 0;
            for (int i = 0; i < members.Count; i++) members[i].Replay();
        }
    }

    /// <summary>Time left after the group's last member ended, or negative while any member runs.</summary>
    double AdvanceGroup(int g, double dt)
    {
        int end = g + 1 < groupStarts.Count ? groupStarts[g + 1] : members.Count;
        double left = dt;
        bool running = false;
        for (int i = groupStarts[g]; i < end; i++)
        {
            var m = members[i];
            if (m.completed) continue;
            double r = m.Advance(dt);
            if (killed) return -1;
            if (r < 0) running = true;
            else if (r < left) left = r;
        }
        return running ? -1 : left;
    }

    internal override void Replay()
    {
        delayLeft = delay;
        group = 0;
        loopsDone = 0;
        passTime = 0;
        completed = false;
        for (int i = 0; i < members.Count; i++) members[i].Replay();
    }

    internal override void JumpToEnd()
    {
        if (completed) return;
        delayLeft = 0;
        for (int i = group < groupStarts.Count ? groupStarts[group] : members.Count; i < members.Count; i++)
            members[i].JumpToEnd();
        group = groupStarts.Count;
        if (!completed) Finish();
    }

    /// <summary>A group that only lets time pass.</summary>
    sealed class Pause : Tween
    {
        readonly double length;
        double elapsed;

        public Pause(float seconds) { length = seconds > 0 ? seconds : 0; }

        internal override double Advance(double dt)
        {
            begun = true;
            elapsed += dt;
            if (elapsed < length) return -1;
            Finish();
            return elapsed - length;
        }

        internal override void Replay() { elapsed = 0; completed = false; }
        internal override void JumpToEnd() { if (!completed) Finish(); }
    }
}
