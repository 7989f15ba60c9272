using TamsorGames.Platform.Data;

namespace TamsorGames;

/// <summary>What a proof of one level found: its solution must win, its failure must lose, and most copies of
/// its solution moved a little (as a player's hand would) must still win.</summary>
public sealed record LevelProofResult(string Name, ReplayResult? Solution, ReplayResult? Failure, int JitterWins, int Trials)
{
    /// <summary>The share of jittered solutions that must win: 9 of 10.</summary>
    public const double JitterShareNeeded = 0.9;

    public int JitterWinsNeeded => (int)Math.Ceiling(JitterShareNeeded * Trials - 1e-9);

    public bool SolutionWins => Solution?.Verdict == ReplayVerdict.Won;
    public bool FailureLoses => Failure?.Verdict == ReplayVerdict.Lost;
    public bool Proven => SolutionWins && FailureLoses && JitterWins >= JitterWinsNeeded;

    /// <summary>One line: "Level03: solution won, failure lost, jitter 10/10".</summary>
    public override string ToString() =>
        $"{Name}: solution {Seen(Solution)}, failure {Seen(Failure)}, jitter {JitterWins}/{Trials}";

    /// <summary>What a level still needs to be proven, in words; null when it is.</summary>
    public string? Missing()
    {
        var missing = new List<string>();
        if (!SolutionWins) missing.Add(Solution == null ? "a solution" : "a solution that wins");
        if (!FailureLoses) missing.Add(Failure == null ? "a failure" : "a failure that loses");
        if (SolutionWins && JitterWins < JitterWinsNeeded)
            missing.Add($"a solution that forgives imprecise play ({JitterWins} of {Trials} jittered copies won, {JitterWinsNeeded} needed)");
        return missing.Count == 0 ? null : string.Join("; ", missing);
    }

    static string Seen(ReplayResult? r) => r == null ? "missing" : r.ToString();
}

/// <summary>The level a proof plays: its name, its two scripts, and whether it is a rope level (its jitter).</summary>
public sealed record ProofSubject(string Name, PointerScript? Solution, PointerScript? Failure, bool Rope);

/// <summary>Proves a level headless: replays its solution, its failure and jittered copies of its solution
/// through <see cref="LevelReplay"/>, each on an engine of its own, with fixed seeds, so the same level always
/// gets the same line.</summary>
public static class LevelProof
{
    public const int DefaultTrials = 10;

    /// <summary>Proves the level in <paramref name="levelText"/>, whose scripts are those of
    /// <paramref name="level"/>. <paramref name="jitterPercent"/> null takes the default of the level's kind.</summary>
    public static LevelProofResult Prove(string assetsDir, string levelText, LevelData level, int trials, float? jitterPercent)
    {
        ArgumentNullException.ThrowIfNull(level);
        return Prove(assetsDir, levelText, Subject(level), trials, jitterPercent);
    }

    /// <summary>What a proof needs of a level, taken from it on the thread that built it: a proof on a worker
    /// then reads nothing of the engine the level was built on.</summary>
    public static ProofSubject Subject(LevelData level) =>
        new(level.Name, level.Solution, level.Failure, level.Root.GetComponentInChildren<LevelObject>(includeInactive: true) != null);

    public static LevelProofResult Prove(string assetsDir, string levelText, ProofSubject level, int trials, float? jitterPercent)
    {
        float radius = ScriptJitter.Radius(jitterPercent ?? (level.Rope ? ScriptJitter.RopePercent : ScriptJitter.DrawingPercent));
        ReplayResult? Replay(PointerScript? script) => script == null ? null : LevelReplay.Run(assetsDir, levelText, script);

        var solution = Replay(level.Solution);
        var failure = Replay(level.Failure);
        int wins = 0;
        if (solution?.Verdict == ReplayVerdict.Won && level.Solution is { } script)
            for (int seed = 1; seed <= trials; seed++)
                if (Replay(ScriptJitter.Jittered(script, radius, new Random(seed)))?.Verdict == ReplayVerdict.Won) wins++;
        return new LevelProofResult(level.Name, solution, failure, wins, trials);
    }

    /// <summary>The text of a level file under a name no shipped level has: a replay builds the level beside the
    /// shipped data, which already holds a level of its own name. The paths inside it that start at its root
    /// ("Rope02/LevelBall") are renamed with it.</summary>
    public static string Renamed(string text, string name, string newName) =>
        text.Replace($"\"{name}\"", $"\"{newName}\"", StringComparison.Ordinal)
            .Replace($"\"{name}/", $"\"{newName}/", StringComparison.Ordinal)
            .Replace($"\"{name}:", $"\"{newName}:", StringComparison.Ordinal);
}
