using TamsorGames.Platform.Audio;
using TamsorGames.Platform.Tweening;

namespace TamsorGames;

/// <summary>Where the game reaches platform services that have no component of their own (tweening,
/// haptics, sound, analytics). The host registers them on the engine; a run without one (a bare test scene)
/// simply does without.</summary>
public static class GameServices
{
    public static void InitTweening(Engine engine) => Tweens.Init(engine);

    public static void SetHaptics(Engine engine, bool on)
    {
        var h = engine?.GetService<Haptics>();
        if (h != null) h.Enabled = on;
    }

    public static void SetSound(Engine engine, bool on)
    {
        var a = engine?.GetService<AudioService>();
        if (a != null) a.Enabled = on;
    }

    static Haptics? Haptics => Engine.Current?.GetService<Haptics>();
    static AudioService? Audio => Engine.Current?.GetService<AudioService>();
    static IAnalyticsSink? Analytics => Engine.Current?.GetService<IAnalyticsSink>();

    public static void HapticLight() => Haptics?.Play(HapticPreset.LightImpact);
    public static void HapticMedium() => Haptics?.Play(HapticPreset.MediumImpact);
    public static void HapticSuccess() => Haptics?.Play(HapticPreset.Success);
    public static void HapticFailure() => Haptics?.Play(HapticPreset.Failure);

    // Named once: a sound played at every hit must not make a new string each time.
    static readonly string[] SoundNames = Enum.GetNames<GameSound>();

    public static void PlaySound(GameSound sound, float volume = 1f) =>
        Audio?.Play((uint)sound < (uint)SoundNames.Length ? SoundNames[(int)sound] : sound.ToString(), volume);
    /// <summary>The pen voice: loudness 0..1 (0 is silent), pitch in hertz.</summary>
    public static void SetPen(float loudness, float frequency) => Audio?.SetPen(loudness, frequency);

    public static void LevelStarted(int level) => Analytics?.LevelStarted(level);
    public static void LevelCompleted(int level) => Analytics?.LevelCompleted(level);
    public static void LevelFailed(int level) => Analytics?.LevelFailed(level);
}
