/*
 * Changes go through SetGameState, which swaps the state fields and the running routine before it
 * tells listeners, so a listener reading CurrentGameState already sees the new value. Tamsor
 * drives it at creation and at quit. Disabling the component stops the routine through the base
 * class but leaves both state fields as they are.
 */
using System.Collections.Generic;

namespace TamsorGames;

/// <summary>Keeps the current and previous coarse state, runs one routine per state while it is current,
/// and announces each change on the hub.</summary>
public class GameStateSystem : TamsorBehaviour
{
    GameStates currentGameState = GameStates.GameOpeningState;
    GameStates preGameState = GameStates.GameOpeningState;
    EventSystem? _eventSystem;
    /// <summary>
    /// Not cleared when a routine runs out, so it may hold a finished one until the next change.
    /// </summary>
    RoutineHandle? currentRoutine;

    public GameStates CurrentGameState => currentGameState;
    public GameStates PreGameState => preGameState;

    /// <summary>
    /// A hub once found is kept; a null result is not, so the next change looks again.
    /// </summary>
    EventSystem? eventSystem => _eventSystem ??= Tamsor.SystemContainer?.EventSystem;

    public void SetGameState(GameStates newGameState)
    {
        // Both fields start at GameOpeningState, so requesting that state on a fresh system ends
        // here, with no routine and no announcement.
        if (newGameState == currentGameState) return;
        if (currentRoutine != null)
        {
            currentRoutine.Stop();
            currentRoutine = null;
        }
        // Must precede the overwrite below: going from LevelPlayingState to GamePausedState leaves
        // previous 12, current 15.
        preGameState = currentGameState;
        currentGameState = newGameState;
        var routine = StateRoutine(newGameState);
        if (routine != null) currentRoutine = StartRoutine(routine);
        var hub = eventSystem;
        // The state and routine have already changed by now; only the announcement is skipped.
        if (hub == null) return; // reported by the registry
        hub.OnGameStateChanged.Invoke(newGameState);
    }

    /// <summary>
    /// An unnamed value such as 18 gives null: it still becomes current and is announced, but runs
    /// no routine.
    /// </summary>
    static IEnumerator<Wait>? StateRoutine(GameStates state) => state switch
    {
        GameStates.GameOpeningState => OnGameOpeningState(),
        GameStates.LevelLoadingState => OnLevelLoadingState(),
        GameStates.levelReadyState => OnlevelReadyState(),
        GameStates.TutorialState => OnTutorialState(),
        GameStates.LevelPlayingState => OnLevelPlayingState(),
        GameStates.GamePausedState => OnGamePausedState(),
        GameStates.LevelFailedState => OnLevelFailedState(),
        GameStates.LevelWonState => OnLevelWonState(),
        GameStates.GameQuitingState => OnGameQuitingState(),
        _ => null,
    };

    // Each state routine only waits one frame; they exist so later states can grow behaviour.
    static IEnumerator<Wait> OnGameOpeningState() { yield return Wait.NextFrame; }
    static IEnumerator<Wait> OnLevelLoadingState() { yield return Wait.NextFrame; }
    static IEnumerator<Wait> OnlevelReadyState() { yield return Wait.NextFrame; }
    static IEnumerator<Wait> OnTutorialState() { yield return Wait.NextFrame; }
    static IEnumerator<Wait> OnLevelPlayingState() { yield return Wait.NextFrame; }
    static IEnumerator<Wait> OnGamePausedState() { yield return Wait.NextFrame; }
    static IEnumerator<Wait> OnLevelFailedState() { yield return Wait.NextFrame; }
    static IEnumerator<Wait> OnLevelWonState() { yield return Wait.NextFrame; }
    static IEnumerator<Wait> OnGameQuitingState() { yield return Wait.NextFrame; }
}
