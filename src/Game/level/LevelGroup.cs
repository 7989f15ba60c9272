using System.Collections.Generic;

namespace TamsorGames;

/// <summary>One group of the level catalogue.</summary>
public class LevelGroup
{
    /// <summary>Authoring label only.</summary>
    public string? GroupID;
    public List<LevelController> Levels = new();
    /// <summary>Authoring flag; the catalogue lookup does not read it.</summary>
    public bool CutLevelsIntoBatches;
    /// <summary>Levels taken in a row each time play passes through the group; below 1 acts as 1.</summary>
    public int BatchLevelCount;
    /// <summary>Scratch position of the lookup, reset at the start of every lookup.</summary>
    public int currentLevelIndex;

    public LevelController GetCurrentLevel() => Levels[currentLevelIndex];

    public void IncreaseCurrentLevelIndex()
    {
        if (Levels == null || currentLevelIndex >= Levels.Count - 1) currentLevelIndex = 0;
        else currentLevelIndex++;
    }
}
