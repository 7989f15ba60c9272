namespace TamsorGames;

/// <summary>Coarse game states; the values go in steps of three and 18 is not used.</summary>
public enum GameStates
{
    GameOpeningState = 0,
    LevelLoadingState = 3,
    levelReadyState = 6,
    TutorialState = 9,
    LevelPlayingState = 12,
    GamePausedState = 15,
    LevelFailedState = 21,
    LevelWonState = 24,
    GameQuitingState = 27,
}
