using System.Collections.Generic;

namespace TamsorGames;

/// <summary>Runs the level sequence: owns the one live level copy and performs the two transitions,
/// restart and next level. Each transition covers the screen with the fade, swaps the level while the
/// screen is covered and announces every step on the hub.</summary>
public class LevelSystem : TamsorBehaviour
{
    const float FADE_IN = 0.15f, FADE_OUT = 0.65f, FADE_HOLD = 0.15f;

    /// <summary>The root of the current engine's live level copy; none before the first load and after an
    /// unload. Per engine: a level proved on a worker beside the window's game has a live level of its own.</summary>
    public static LevelController? CurrentLevelController => Tamsor.SystemContainer?.LevelSystem?.LiveLevel;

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

    /// <summary>The number of the level being played: the one replayed, else the one reached.</summary>
    public int CurrentLevel
    {
        get => replay?.Number ?? ReachedLevel;
        set
        {
            replay = null;
            ReachedLevel = value;
        }
    }

    /// <summary>The player's place in the sequence, 1-based, kept in the save record so it outlives the
    /// process. A replay leaves it as it is.</summary>
    public int ReachedLevel
    {
        get
        {
            var save = Tamsor.SystemContainer?.SaveSystem?.SaveDataContainer;
            return save?.currentLevel ?? levelWithoutSave;
        }
        private set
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

    /// <summary>A level played again from the Levels screen, outside the sequence: a catalogue level by its
    /// number, or a player's own level (its template, shown under the number reached).</summary>
    sealed record Replay(int Number, LevelController? Template);

    Replay? replay;

    /// <summary>True while a level is replayed; Next then goes back to the level reached.</summary>
    public bool IsReplaying => replay != null;

    /// <summary>True while the replay is of a player's own level rather than a catalogue one.</summary>
    public bool IsReplayingOwnLevel => replay?.Template != null;

    /// <summary>Plays catalogue level <paramref name="level"/> again, with the fade, without moving the place
    /// reached: the save keeps it, and Next after the replay goes back to it.</summary>
    /// <remarks>The level reached itself is simply played again, so its win still moves the player on.</remarks>
    public void ReplayLevel(int level) => StartReplay(level == ReachedLevel ? null : new Replay(Math.Max(1, level), null));

    /// <summary>Plays <paramref name="template"/> (a player's own level) the same way.</summary>
    public void ReplayTemplate(LevelController template) =>
        StartReplay(new Replay(ReachedLevel, template ?? throw new ArgumentNullException(nameof(template))));

    void StartReplay(Replay? wanted)
    {
        StopAllRoutines();
        StartRoutine(TransitionCor(restart: true, before: () => replay = wanted));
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

    IEnumerator<Wait> TransitionCor(bool restart, Action? before = null)
    {
        yield return Wait.NextFrame;
        var ui = Tamsor.SystemContainer?.UISystem;
        if (ui == null) yield break;
        // The fade returns its fade-in time: once it has passed, the screen is covered.
        yield return Wait.ForSeconds(ui.DoSceneTransitionFade(FADE_IN, FADE_OUT, FADE_HOLD));
        var hub = Tamsor.SystemContainer?.EventSystem;
        if (hub == null) yield break;
        // From here on the swap runs without a wait, so no frame ever shows two levels or none.
        before?.Invoke();
        SwapLevel(hub, restart);
    }

    void SwapLevel(EventSystem hub, bool restart)
    {
        UnloadCurrentLevel();
        if (restart) hub.OnRestartLevel.Invoke(); else hub.OnNextLevel.Invoke();
        if (restart && replay != null) LoadCopy(replay.Number, replay.Template);
        else GetLevel(restart ? CurrentLevel : NextLevelNumber());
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
        // After a replay the sequence goes on where the player had got to.
        if (replay != null) return ReachedLevel;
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
        return LoadCopy(level, null);
    }

    LevelController? LoadCopy(int level, LevelController? replayed)
    {
        var template = replayed ?? FindTemplate(level);
        if (template == null) return null;
        // The stopped level is gone, and with it what made its physics fail.
        foreach (var world in Engine.PhysicsWorlds) world.ClearFault();
        IsStoppedByError = false;
        var copy = Engine.Instantiate(template.SceneObject, Vector3.Zero, Quaternion.Identity);
        var root = RootOf(copy, template);
        liveLevel = root;
        GameServices.LevelStarted(CurrentLevel);
        root.LoadLevel();
        return root;
    }

    /// <summary>When set, every level is a copy of this template, whatever the catalogue says (--play, the
    /// editor); pinning one ends a replay.</summary>
    public LevelController? PinnedTemplate
    {
        get => pinnedTemplate;
        set
        {
            pinnedTemplate = value;
            replay = null;
        }
    }

    LevelController? pinnedTemplate;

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

    // A level of the player's own, or one pinned by --play or the editor, has no place in the catalogue:
    // the counter names it rather than showing the number of the level reached.
    void SetLevelCounterUI()
    {
        var ui = Tamsor.SystemContainer?.UISystem;
        var named = PinnedTemplate ?? replay?.Template;
        if (named != null) ui?.SetLevelCounter(named.SceneObject.Name);
        else ui?.SetLevelCounter(CurrentLevel);
    }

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
        liveLevel = null;
    }
}
