using System.Text.Json.Nodes;
using TamsorGames.Platform.Data;

namespace TamsorGames;

/// <summary>Keeps the level being edited proved: whenever the tree has changed since the last proof, it proves
/// the tree as it then stands on a worker thread, one proof at a time, while the window's frames go on. The
/// worker is started with no engine current and its replays build engines of their own, so it reads and writes
/// nothing of the game in the window. Only a proof of the tree as it stands now counts: a change made while a
/// proof runs is proved next.</summary>
public sealed class EditorProof
{
    readonly string assets;
    readonly int trials;
    Task<LevelProofResult>? running;
    int runningVersion;

    public EditorProof(string assetsDir, int trials = LevelProof.DefaultTrials)
    {
        assets = assetsDir;
        this.trials = trials;
    }

    /// <summary>The last finished proof (null before the first, or when it failed: see <see cref="Fault"/>).</summary>
    public LevelProofResult? Result { get; private set; }
    /// <summary>The version of the tree <see cref="Result"/> proved; -1 before the first.</summary>
    public int ResultVersion { get; private set; } = -1;
    /// <summary>Why the last proof gave no result, or null.</summary>
    public string? Fault { get; private set; }
    public bool Running => running != null;

    /// <summary>Takes a finished proof and starts the next one when the tree has changed since the last. The
    /// subject is asked for only when a proof starts. True when a proof finished in this call.</summary>
    public bool Poll(int version, Func<(string Text, ProofSubject Subject)> subject)
    {
        bool finished = false;
        if (running is { IsCompleted: true })
        {
            Fault = running.IsFaulted ? running.Exception?.GetBaseException().Message ?? "unknown fault" : null;
            Result = running.IsFaulted ? null : running.Result;
            ResultVersion = runningVersion;
            running = null;
            finished = true;
        }
        if (running == null && version != ResultVersion) Start(version, subject());
        return finished;
    }

    void Start(int version, (string Text, ProofSubject Subject) level)
    {
        runningVersion = version;
        var (text, s) = level;
        // Nothing to replay: what it lacks is said without a worker.
        if (s.Solution == null && s.Failure == null)
        {
            running = Task.FromResult(new LevelProofResult(s.Name, null, null, 0, trials));
            return;
        }
        var (assetsDir, n) = (assets, trials);
        // No flow of the window's engine into the worker: there, Engine.Current is only the replays' own.
        using (ExecutionContext.SuppressFlow())
            running = Task.Run(() => LevelProof.Prove(assetsDir, text, s, n, null));
    }

    /// <summary>Whether the tree at <paramref name="version"/> is proven.</summary>
    public bool IsProven(int version) => ResultVersion == version && Result?.Proven == true;

    /// <summary>What the tree at <paramref name="version"/> still needs to be proven, in words; null when it is.</summary>
    public string? Missing(int version)
    {
        if (ResultVersion != version) return "its proof, which is still running";
        if (Result == null) return $"a proof that runs (it failed: {Fault})";
        return Result.Missing();
    }

    /// <summary>The proof's line for the window.</summary>
    public string Line(int version)
    {
        if (ResultVersion != version)
            return Result == null ? "Proving..." : $"Proving the latest change... (before it: {Result})";
        if (Result == null) return $"The proof failed: {Fault}";
        return Result.Proven ? $"Proven: {Result}" : $"Draft: {Result}";
    }

    /// <summary>The tree as it is saved: marked "proven" only when a proof of exactly this tree holds.</summary>
    public static JsonObject Marked(JsonObject tree, bool proven)
    {
        var saved = (JsonObject)tree.DeepClone();
        if (proven) saved[DataLoader.ProvenMember] = true;
        else saved.Remove(DataLoader.ProvenMember);
        return saved;
    }
}
