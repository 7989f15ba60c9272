using System.Collections.Generic;

namespace TamsorGames;

/// <summary>The judge of a drawing level. It counts the level's stick figures when enabled, learns of
/// every death, keeps the level's drawn shapes, and from the level's end on gives exactly one verdict:
/// an innocent dead loses, all enemies dead in a level without innocents wins, and otherwise the enemy
/// count decides once every shape rests, or after the fourth pass at the latest.</summary>
public class LevelManager : TamsorBehaviour, IVerdictReason
{
    const int PASSES = 4;
    const float PASS_INTERVAL = 1f;

    internal int totalEnemyCount;
    internal int deadEnemyCount;
    internal bool anyDeadCitizen;
    internal readonly List<DrawingParent> parents = new();
    internal int citizenCount;

    EventSystem? hub; // where the handler is registered while enabled

    protected internal override void OnEnable()
    {
        hub = Tamsor.SystemContainer?.EventSystem;
        hub?.OnLevelEndBegin.Register(OnLevelEndBegin);
        CountStickmen();
    }

    protected internal override void OnDisable()
    {
        hub?.OnLevelEndBegin.UnRegister(OnLevelEndBegin);
        hub = null;
    }

    // Figures that appear later are not counted; inactive ones are skipped.
    void CountStickmen()
    {
        totalEnemyCount = 0;
        citizenCount = 0;
        var root = (Transform.Parent ?? Transform).SceneObject;
        foreach (var figure in root.GetComponentsInChildren<StickmanController>())
        {
            if (figure.IsEnemy()) totalEnemyCount++;
            else citizenCount++;
        }
    }

    public void RegisterDrawingParent(DrawingParent parent)
    {
        if (parent != null && !parents.Contains(parent)) parents.Add(parent);
    }

    public void UnregisterDrawingParent(DrawingParent parent) => parents.Remove(parent);

    public void EnemyDead() => deadEnemyCount++;

    public void CitizenDead() => anyDeadCitizen = true;

    /// <summary>One line on why the verdict fell; a win may come with an innocent hit after the last pass.</summary>
    public string VerdictReason(bool won) =>
        won ? "Every enemy is down" : anyDeadCitizen ? "An innocent was hit" : "An enemy survived";

    void OnLevelEndBegin() => StartRoutine(LevelEndCor());

    IEnumerator<Wait> LevelEndCor()
    {
        yield return Wait.NextFrame;
        for (int pass = 0; pass < PASSES; pass++)
        {
            if (anyDeadCitizen) { LevelLose(); yield break; }
            // Only without innocents can a win come before the shapes rest: one could still fall on them.
            if (deadEnemyCount == totalEnemyCount && citizenCount == 0) { LevelWon(); yield break; }
            if (AllShapesAtRest())
            {
                if (deadEnemyCount == totalEnemyCount) LevelWon(); else LevelLose();
                yield break;
            }
            yield return Wait.ForSeconds(PASS_INTERVAL);
        }
        // The last word goes to the enemies alone.
        if (deadEnemyCount == totalEnemyCount) LevelWon(); else LevelLose();
    }

    bool AllShapesAtRest()
    {
        for (int i = 0; i < parents.Count; i++)
        {
            var shape = parents[i];
            // A shape handed back to its pool with its level no longer takes part.
            if (shape != null && shape.IsAlive && !shape.IsRbSleeping()) return false;
        }
        return true;
    }

    // Each verdict stops every check of this manager, so a second check started by a repeated level
    // end gives no second verdict.
    void LevelWon()
    {
        StopAllRoutines();
        GameServices.LevelCompleted(CurrentLevel);
        Tamsor.SystemContainer?.EventSystem?.OnWinLevel.Invoke();
        GameServices.HapticSuccess();
    }

    void LevelLose()
    {
        StopAllRoutines();
        GameServices.LevelFailed(CurrentLevel);
        Tamsor.SystemContainer?.EventSystem?.OnLoseLevel.Invoke();
        GameServices.HapticFailure();
    }

    static int CurrentLevel => Tamsor.SystemContainer?.LevelSystem?.CurrentLevel ?? 0;
}
