namespace TamsorGames;

/// <summary>Where the game reaches platform services that have no component of their own.</summary>
public static class GameServices
{
    public static void InitTweening(Engine engine) { }
    public static void SetHaptics(Engine engine, bool on) { }
}
