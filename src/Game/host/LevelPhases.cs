namespace TamsorGames;

/// <summary>Which part of a level the game is in, for the --fps summary: "play" from the level's load until
/// the check icon, "level end" from then until the verdict (in a rope level the camera widens and follows
/// the object down); none between a verdict and the next load.</summary>
public sealed class LevelPhases : IDisposable
{
    public const string Play = "play", LevelEnd = "level end";

    readonly EventSystem hub;
    readonly Action toPlay, toLevelEnd, toNone;

    public LevelPhases(EventSystem hub)
    {
        this.hub = hub ?? throw new ArgumentNullException(nameof(hub));
        toPlay = () => Current = Play;
        toLevelEnd = () => Current = LevelEnd;
        toNone = () => Current = null;
        hub.OnLevelLoaded.Register(toPlay);
        hub.OnLevelEndBegin.Register(toLevelEnd);
        hub.OnWinLevel.Register(toNone);
        hub.OnLoseLevel.Register(toNone);
        hub.OnLevelUnload.Register(toNone);
    }

    public string? Current { get; private set; }

    public void Dispose()
    {
        hub.OnLevelLoaded.UnRegister(toPlay);
        hub.OnLevelEndBegin.UnRegister(toLevelEnd);
        hub.OnWinLevel.UnRegister(toNone);
        hub.OnLoseLevel.UnRegister(toNone);
        hub.OnLevelUnload.UnRegister(toNone);
    }
}
