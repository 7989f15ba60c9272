using System.Collections.Generic;

namespace TamsorGames;

/// <summary>Runs the level sequence: owns the one live level copy and performs the two transitions,
/// restart and next level. Each transition covers the screen with the fade, swaps the level while the
/// screen is covered and announces every step on the hub.</summary>
public class LevelSystem : TamsorBehaviour
{
    const float FADE_IN = 0.15f, FADE_OUT = 0.65f, FADE_HOLD = 0.15f;

    /// <summary>The root of the live level copy; none before the first load and after an unload.</summary>
    public static LevelController? CurrentLevelController { get; private set; }

    [Data] public LevelExecutioner? levelExecutioner;

    /// <summary>Raised once with the level's number when the live level is stopped because its physics turned
    /// non-finite: the level is neither won nor lost, and only a restart or the next level goes on.</summary>
    public event Action<int>? LevelStopped;

    /// <summary>True from such a stop until the next level loads.</summary>
    public bool IsStoppedByError { get; private set; }

    Action<PhysicsFault>? onPhysicsFault;

    // Used only when the scene holds no save system (already reported by the registry), so a broken
    // scene still plays instead of stopping at the first level change.
    int levelWithoutSave = 1;

    /// <summary>The player's level number, 1-based, kept in the save record so it outlives the process.</summary>
    public int CurrentLevel
    {
        get
        {
            var save = Tamsor.SystemContainer?.SaveSystem?.SaveDataContainer;
            return save?.currentLevel ?? levelWithoutSave;
        }
        set
        {
            var save = Tamsor.SystemContainer?.SaveSystem?.SaveDataContainer;
            if (save != null) save.currentLevel = value;
            else levelWithoutSave = value;
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        foreach (var world in Engine.PhysicsWorlds) world.Faulted += onPhysicsFault ??= OnPhysicsFault;
    }

    protected internal override void OnDisable()
    {
        foreach (var world in Engine.PhysicsWorlds) world.Faulted -= onPhysicsFault;
        base.OnDisable();
    }

    // A world that turned non-finite has stopped stepping; the level's judges must stop too, or a body frozen
    // with a NaN velocity would count as at rest and win.
    void OnPhysicsFault(PhysicsFault fault)
    {
        var level = LiveLevel;
        PlatformLog.Error($"Level {CurrentLevel} ({(level != null ? level.SceneObject.Name : "no level")}) is stopped, neither won nor lost: {fault}.");
        if (level != null)
            foreach (var judge in level.SceneObject.GetComponentsInChildren<IVerdictReason>(includeInactive: true))
                if (judge is Component c)
                {
                    c.StopAllRoutines();
                    c.Enabled = false;
                }
        IsStoppedByError = true;
        LevelStopped?.Invoke(CurrentLevel);
    }

    /// <summary>Plays the current level again. A transition that has not swapped the level yet is abandoned.</summary>
    public void RestartLevel()
    {
        StopAllRoutines();
        StartRoutine(RestartLevelCor());
    }

    /// <summary>Moves on to the next level. Pending transitions go on as well: two calls advance by two.</summary>
    public void NextLevel() => StartRoutine(NextLevelCor());

    IEnumerator<Wait> RestartLevelCor() => TransitionCor(restart: true);

    IEnumerator<Wait> NextLevelCor() => TransitionCor(restart: false);

    IEnumerator<Wait> TransitionCor(bool restart)
    {
        yield return Wait.NextFrame;
        var ui = Tamsor.SystemContainer?.UISystem;
        if (ui == null) yield break;
        // The fade returns its fade-in time: once it has passed, the screen is covered.
        yield return Wait.ForSeconds(ui.DoSceneTransitionFade(FADE_IN, FADE_OUT, FADE_HOLD));
        var hub = Tamsor.SystemContainer?.EventSystem;
        if (hub == null) yield break;
        // From here on the swap runs without a wait, so no frame ever shows two levels or none.
        SwapLevel(hub, restart);
    }

    void SwapLevel(EventSystem hub, bool restart)
    {
        UnloadCurrentLevel();
        if (restart) hub.OnRestartLevel.Invoke(); else hub.OnNextLevel.Invoke();
        GetLevel(restart ? CurrentLevel : NextLevelNumber());
        SetLevelCounterUI();
        hub.OnLevelLoaded.Invoke();
    }

    /// <summary>Plays the current level again at once, without the fade, abandoning any transition under way:
    /// the level editor shows every change to its level this way.</summary>
    public void RestartLevelNow()
    {
        StopAllRoutines();
        var hub = Tamsor.SystemContainer?.EventSystem;
        if (hub != null) SwapLevel(hub, restart: true);
    }

    /// <summary>The number after the current one. The largest number is the last: it is played again rather
    /// than wrapping round to a negative number, which nothing downstream could use.</summary>
    int NextLevelNumber()
    {
        if (CurrentLevel < int.MaxValue) return CurrentLevel + 1;
        PlatformLog.Info($"Level {int.MaxValue} is the last level number; it is played again.");
        return int.MaxValue;
    }

    /// <summary>Makes <paramref name="level"/> current, creates and loads the copy of its template, and
    /// returns the copy's root. When the catalogue has no template for the level, the error is logged,
    /// naming the level, and the first level of the catalogue is played in its place so the game stays
    /// playable; when even that fails, no level is live and null is returned.</summary>
    public LevelController? GetLevel(int level)
    {
        // The number is stored first: the copy's components read it while they are created.
        CurrentLevel = level;
        var template = FindTemplate(level);
        if (template == null) return null;
        // The stopped level is gone, and with it what made its physics fail.
        foreach (var world in Engine.PhysicsWorlds) world.ClearFault();
        IsStoppedByError = false;
        var copy = Engine.Instantiate(template.SceneObject, Vector3.Zero, Quaternion.Identity);
        var root = RootOf(copy, template);
        CurrentLevelController = liveLevel = root;
        GameServices.LevelStarted(CurrentLevel);
        root.LoadLevel();
        return root;
    }

    /// <summary>When set, every level is a copy of this template, whatever the catalogue says (--play).</summary>
    public LevelController? PinnedTemplate { get; set; }

    LevelController? FindTemplate(int level)
    {
        if (PinnedTemplate != null) return PinnedTemplate;
        var problem = TryLookup(level - 1, out var template);
        if (problem == null) return template;
        PlatformLog.Error($"Level {level} cannot be loaded: {problem}");
        if (level - 1 == 0 || TryLookup(0, out template) != null) return null;
        PlatformLog.Warning($"Level {level} is replaced by the first level of the catalogue.");
        return template;
    }

    // Null when the lookup gave a usable template, otherwise why not.
    string? TryLookup(int levelIndex, out LevelController? template)
    {
        template = null;
        if (levelExecutioner == null) return "the level system has no level catalogue.";
        try { template = levelExecutioner.GetLevel(levelIndex); }
        catch (ArgumentOutOfRangeException e) { return e.Message; }
        if (template == null || !template.IsAlive) return $"the catalogue entry for index {levelIndex} names no level template.";
        return null;
    }

    // The template's root component, found by position so a root carrying more than one level
    // controller still maps to the right copy.
    static LevelController RootOf(SceneObject copy, LevelController template)
    {
        var components = template.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (ReferenceEquals(components[i], template)) return (LevelController)copy.Components[i];
        return copy.GetComponent<LevelController>() ?? throw new InvalidOperationException($"The copy of {template.Name} has no level controller.");
    }

    void SetLevelCounterUI() => Tamsor.SystemContainer?.UISystem?.SetLevelCounter(CurrentLevel);

    // This system's own live level: the static one may belong to another engine (a headless replay made
    // beside the window's game).
    LevelController? liveLevel;

    /// <summary>The root of this system's live level copy, or null.</summary>
    public LevelController? LiveLevel => liveLevel != null && liveLevel.IsAlive ? liveLevel : null;

    void UnloadCurrentLevel()
    {
        var current = liveLevel;
        // A copy of another engine (a scene torn down) is no longer ours to unload.
        if (current != null && current.IsAlive && current.Engine == Engine)
        {
            current.UnloadLevel();
            // At once, not at the end of the frame: no search made while the next copy is created may
            // find a component of the old level.
            Engine.Destroy(current.SceneObject);
        }
        if (ReferenceEquals(CurrentLevelController, current)) CurrentLevelController = null;
        liveLevel = null;
    }
}
