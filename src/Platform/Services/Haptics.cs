using System.Numerics;

namespace TamsorGames.Platform;

public enum HapticPreset { LightImpact, MediumImpact, Success, Failure }

/// <summary>Haptic feedback. A desktop has no vibration motor, so a played preset logs one debug line and starts a
/// short screen nudge, stronger for stronger presets, that the renderer adds to its view offset. Nudges run in
/// real time: a shake should not stretch when the game runs slower or faster.</summary>
public sealed class Haptics
{
    public const float NudgeSeconds = 0.1f;
    const float NudgeHertz = 30f; // flips direction every frame at 60 frames a second

    readonly Func<double> realClock;
    double nudgeStart = double.NegativeInfinity;
    float nudgeStrength;

    /// <param name="realClock">Seconds of real time, e.g. <c>() => engine.Time.RealTime</c>.</param>
    public Haptics(Func<double> realClock)
    {
        this.realClock = realClock ?? throw new ArgumentNullException(nameof(realClock));
    }

    /// <summary>The player's switch; while off, <see cref="Play"/> does nothing.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Raised for every preset played while enabled.</summary>
    public event Action<HapticPreset>? Played;

    public void Play(HapticPreset preset)
    {
        if (!Enabled) return;
        float strength = StrengthOf(preset);
        if (strength <= 0) return; // not one of the presets
        Log.Debug(MessageOf(preset));
        double now = realClock();
        // A light tap in the middle of a strong nudge must not cut it short.
        if (strength >= AmplitudeAt(now))
        {
            nudgeStart = now;
            nudgeStrength = strength;
        }
        Played?.Invoke(preset);
    }

    /// <summary>Peak nudge of a preset in screen pixels; 0 for a value that is not a preset.</summary>
    public static float StrengthOf(HapticPreset preset) => preset switch
    {
        HapticPreset.LightImpact => 3f,
        HapticPreset.MediumImpact => 6f,
        HapticPreset.Success => 10f,
        HapticPreset.Failure => 10f,
        _ => 0f,
    };

    // Constant strings: drawing plays a haptic every second point, and must not allocate for it.
    static string MessageOf(HapticPreset preset) => preset switch
    {
        HapticPreset.LightImpact => "haptic: light impact",
        HapticPreset.MediumImpact => "haptic: medium impact",
        HapticPreset.Success => "haptic: success",
        _ => "haptic: failure",
    };

    /// <summary>Size of the nudge at <paramref name="realTime"/>: the preset's strength falling linearly to 0
    /// over <see cref="NudgeSeconds"/>.</summary>
    public float AmplitudeAt(double realTime)
    {
        double age = realTime - nudgeStart;
        if (age < 0 || age >= NudgeSeconds) return 0f;
        return nudgeStrength * (float)(1.0 - age / NudgeSeconds);
    }

    /// <summary>Screen offset in pixels (+y up) for the renderer to add to the view at <paramref name="realTime"/>;
    /// zero when no nudge runs.</summary>
    public Vector2 CurrentNudgeOffset(double realTime)
    {
        float amplitude = AmplitudeAt(realTime);
        if (amplitude == 0f) return Vector2.Zero;
        float phase = (float)((realTime - nudgeStart) * (2.0 * Math.PI * NudgeHertz));
        return new Vector2(amplitude * MathF.Cos(phase), 0.5f * amplitude * MathF.Sin(phase));
    }
}
