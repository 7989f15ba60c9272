namespace TamsorGames;

/// <summary>Where the game reaches platform services that have no component of their own
/// (tweening, haptics, analytics).</summary>
public static class GameServices
{
    public static void InitTweening(Engine engine) { }
    public static void SetHaptics(Engine engine, bool on) { }
    public static void HapticLight() { }
    public static void HapticMedium() { }
    public static void HapticSuccess() { }
    public static void HapticFailure() { }
    public static void LevelStarted(int level) { }
    public static void LevelCompleted(int level) { }
    public static void LevelFailed(int level) { }
}
