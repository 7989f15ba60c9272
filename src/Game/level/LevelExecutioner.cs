using System.Collections.Generic;
using TamsorGames.Platform.Data;

namespace TamsorGames;

/// <summary>The level catalogue: ordered groups of level templates and the group from which play loops
/// once every group has been played. A lookup is a pure function of the index: it walks from the first
/// level each time, so nothing about the player's history lives here.</summary>
public class LevelExecutioner : IDataValidation
{
    public List<LevelGroup> LevelGroups = new();
    public int LoopGroupIndex;
    /// <summary>Carried with the catalogue for remote tuning; the game does not read it.</summary>
    public int RemoteConfigValue;

    /// <summary>The template (not a copy) for a 0-based level index; a negative index gives the first level.
    /// Fails with an out-of-range error when the catalogue breaks its limits (see <see cref="Validate"/>).</summary>
    public LevelController GetLevel(int levelIndex)
    {
        if (LevelGroups == null || LevelGroups.Count == 0)
            throw OutOfRange("The catalogue has no level groups.");
        ResetGroups();
        int groupIndex = 0;
        var group = GroupAt(0);
        group.currentLevelIndex = 0;
        int taken = 0;          // levels taken from the current group in this pass, minus one
        bool wrapped = false;   // play has gone back to the loop group at least once
        for (int i = 0; i < levelIndex; i++)
        {
            if (taken < group.BatchLevelCount - 1)
            {
                group.IncreaseCurrentLevelIndex();
                taken++;
                continue;
            }
            if (groupIndex == LevelGroups.Count - 1)
            {
                if (LoopGroupIndex < 0 || LoopGroupIndex >= LevelGroups.Count)
                    throw OutOfRange($"LoopGroupIndex {LoopGroupIndex} is outside the {LevelGroups.Count} level groups.");
                groupIndex = LoopGroupIndex;
                wrapped = true;
            }
            else groupIndex++;
            group = GroupAt(groupIndex);
            // After the wrap a group resumes after the level it gave last, so batches rotate across passes.
            if (wrapped) group.IncreaseCurrentLevelIndex();
            taken = 0;
            if (wrapped && groupIndex == LoopGroupIndex) i += SkipWholePasses(levelIndex - 1 - i);
        }
        if (group.Levels == null || group.Levels.Count == 0)
            throw OutOfRange($"Level group {groupIndex} has no levels.");
        return group.GetCurrentLevel();
    }

    /// <summary>How many levels one pass through every group plays: after them, play only repeats levels.</summary>
    public int FirstPassLength => LevelGroups?.Sum(g => g == null ? 0 : Math.Max(g.BatchLevelCount, 1)) ?? 0;

    /// <summary>From the entry into the loop group, every pass through the looping groups ends in the same
    /// place with each group's position moved on by its batch size, so whole passes are counted instead of
    /// walked: the lookup of level 2,147,483,647 takes as long as that of level 100. Returns the steps
    /// skipped, at most <paramref name="stepsLeft"/>.</summary>
    int SkipWholePasses(int stepsLeft)
    {
        long stepsPerPass = 0;
        for (int g = LoopGroupIndex; g < LevelGroups.Count; g++)
        {
            var group = LevelGroups[g];
            if (group?.Levels == null || group.Levels.Count == 0) return 0; // walked, so it fails where it always did
            stepsPerPass += Math.Max(group.BatchLevelCount, 1);
        }
        long passes = stepsLeft / stepsPerPass;
        if (passes == 0) return 0;
        for (int g = LoopGroupIndex; g < LevelGroups.Count; g++)
        {
            var group = LevelGroups[g];
            long count = group.Levels.Count;
            long start = Math.Clamp(group.currentLevelIndex, 0, count - 1);
            group.currentLevelIndex = (int)((start + passes % count * (Math.Max(group.BatchLevelCount, 1) % count)) % count);
        }
        return (int)(passes * stepsPerPass);
    }

    // Without a parameter name, so the message reads cleanly in the player's log.
    static ArgumentOutOfRangeException OutOfRange(string message) => new(null, message);

    LevelGroup GroupAt(int index) => LevelGroups[index] ?? throw OutOfRange($"Level group {index} is missing.");

    void ResetGroups()
    {
        foreach (var g in LevelGroups) if (g != null) g.currentLevelIndex = 0;
    }

    /// <summary>Checks the limits every lookup relies on; nothing when the catalogue is sound. The data loader
    /// reports the message at load, so a broken catalogue never reaches play.</summary>
    public IEnumerable<string> Validate()
    {
        if (LevelGroups == null || LevelGroups.Count == 0) return new[] { "the catalogue needs at least one level group" };
        var problems = new List<string>();
        if (LoopGroupIndex < 0 || LoopGroupIndex >= LevelGroups.Count)
            problems.Add($"LoopGroupIndex {LoopGroupIndex} is outside the {LevelGroups.Count} level groups");
        for (int g = 0; g < LevelGroups.Count; g++)
        {
            var group = LevelGroups[g];
            if (group == null) { problems.Add($"level group {g} is missing"); continue; }
            // Every group is reached in the first pass, so none may be empty.
            if (group.BatchLevelCount < 1)
                problems.Add($"LevelGroups[{g}].BatchLevelCount is {group.BatchLevelCount}; it must be 1 or more");
            if (group.Levels == null || group.Levels.Count == 0) problems.Add($"level group {g} has no levels");
            else
                for (int l = 0; l < group.Levels.Count; l++)
                    if (group.Levels[l] == null) problems.Add($"level {l} of level group {g} is missing");
        }
        return problems;
    }
}
