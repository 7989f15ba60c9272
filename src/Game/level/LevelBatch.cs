using System.Collections.Generic;

namespace TamsorGames;

/// <summary>Cuts a level list into consecutive batches, remembering where the last batch ended. A value
/// record: a copy carries its own position.</summary>
public struct LevelBatch
{
    /// <summary>Authoring label only.</summary>
    public string? BatchID;
    public List<LevelController> Levels;
    public bool CutLevelsIntoBatches;
    public int BatchLevelCount;
    int currentLevelIndex;

    public LevelBatch() { BatchID = null; Levels = new List<LevelController>(); CutLevelsIntoBatches = false; BatchLevelCount = 0; currentLevelIndex = 0; }

    /// <summary>The next <see cref="BatchLevelCount"/> levels, or the whole list when batches are off,
    /// wrapping to the first level after the last.</summary>
    public List<LevelController> GetNextLevelBatch()
    {
        var levels = Levels; // the data may have left it out
        int count = levels?.Count ?? 0;
        int size = CutLevelsIntoBatches ? BatchLevelCount : count;
        var batch = new List<LevelController>(Math.Max(size, 0));
        for (int i = 0; i < size; i++)
        {
            if (levels == null || count == 0) throw new ArgumentOutOfRangeException(nameof(Levels), "The batch has no levels to hand out.");
            batch.Add(levels[currentLevelIndex]);
            IncreaseCurrentLevelIndex();
        }
        return batch;
    }

    void IncreaseCurrentLevelIndex()
    {
        if (currentLevelIndex >= Levels.Count - 1) currentLevelIndex = 0;
        else currentLevelIndex++;
    }
}
