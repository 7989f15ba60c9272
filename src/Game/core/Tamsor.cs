using System.Collections.Generic;

namespace TamsorGames;

/// <summary>The root component: brings the game up and holds the one way in to every system.</summary>
[StartupPriority(-999)]
public class Tamsor : TamsorBehaviour
{
    // One per thread: a level proved on a worker finds its own registry without making the window's look again.
    [ThreadStatic] static SystemContainer? systemContainer;

    /// <summary>Level handed to the log filter at creation.</summary>
    [Data] public LogLevel logType = LogLevel.Info;

    /// <summary>The registry, found in the scene on first use. Nothing found is not remembered.</summary>
    public static SystemContainer? SystemContainer
    {
        get
        {
            // A registry of a scene that was torn down, or of another engine (tests run many side by side),
            // does not count as found. Read once: another engine's lookup may replace the field meanwhile.
            var engine = Engine.Current;
            var found = systemContainer;
            if (found == null || !found.IsAlive || found.Engine != engine)
                systemContainer = found = engine?.FindFirst<SystemContainer>();
            return found;
        }
    }

    protected internal override void OnCreate()
    {
        Engine.Log.Filter = logType;
        var app = Engine.Application;
        app.ScreenNeverSleeps = true;
        app.SimulateMouseWithTouches = false;
        app.MultiTouchEnabled = false;
        GameServices.InitTweening(Engine);
        var states = SystemContainer?.GameStateSystem;
        if (states == null) return; // reported by the registry; like Start, the rest of the reaction is abandoned
        states.SetGameState(GameStates.GameOpeningState);
        GameServices.SetHaptics(Engine, true);
    }

    protected internal override void Start()
    {
        var ui = SystemContainer?.UISystem;
        if (ui == null) return;
        ui.ShowGameLoadingScreen(4);
        var levels = SystemContainer?.LevelSystem;
        if (levels == null) return;
        levels.RestartLevel();
        Engine.Time.TimeScale = 1.5f;
    }

    protected internal override void OnApplicationQuit()
    {
        SystemContainer?.GameStateSystem?.SetGameState(GameStates.GameQuitingState);
    }

    /// <summary>Releases memory that nothing references; a second call restarts the sequence.</summary>
    public void CleanMemory()
    {
        StopAllRoutines();
        StartRoutine(CleanMemoryCor());
    }

    IEnumerator<Wait> CleanMemoryCor()
    {
        GC.Collect();
        yield return Wait.For(Engine.Application.ReleaseUnusedAssets());
        GC.Collect();
    }
}
