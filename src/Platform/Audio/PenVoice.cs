namespace TamsorGames.Platform.Audio;

/// <summary>The pen's continuous sound, rendered in small blocks as a sound device asks for them: a soft tone
/// with a grain of noise, gliding towards the loudness and pitch the game last set, so changes never click.
/// The game thread sets the target while the device's thread renders; each reads or writes one float at a
/// time, so a block may start with the old target and pick up the new one with the next block.</summary>
public sealed class PenVoice
{
    public const float LowestFrequency = 120f, HighestFrequency = 1200f;
    /// <summary>Loudest sample the pen ever makes: the pen stays well under the effects.</summary>
    public const float MaxAmplitude = 0.12f;
    // Per-sample glide factors: about 15 ms for loudness, 40 ms for pitch at 44.1 kHz.
    const float GainGlide = 1f / 660f, PitchGlide = 1f / 1760f;

    volatile float targetGain, targetFrequency = LowestFrequency;
    float gain, frequency = LowestFrequency, phase, noise;
    uint seed = 0x9E3779B9u;

    /// <summary>Loudness 0..1 and frequency in hertz (clamped to the pen's range).</summary>
    public void SetTarget(float loudness, float frequencyHz)
    {
        targetGain = float.IsFinite(loudness) ? Math.Clamp(loudness, 0f, 1f) : 0f;
        targetFrequency = float.IsFinite(frequencyHz) ? Math.Clamp(frequencyHz, LowestFrequency, HighestFrequency) : LowestFrequency;
    }

    public void Render(Span<float> samples)
    {
        float wantGain = targetGain, wantFrequency = targetFrequency;
        for (int i = 0; i < samples.Length; i++)
        {
            gain += (wantGain - gain) * GainGlide;
            frequency += (wantFrequency - frequency) * PitchGlide;
            phase += frequency / SoundClip.SampleRate;
            if (phase >= 1f) phase -= 1f;
            // Noise through a one-pole low-pass: the graphite's scratch under the tone.
            seed = seed * 1664525u + 1013904223u;
            float white = (seed >> 8) / 8388608f - 1f;
            noise += (white - noise) * 0.2f;
            float tone = MathF.Sin(2f * MathF.PI * phase);
            samples[i] = MaxAmplitude * gain * (0.7f * tone + 0.3f * noise);
        }
    }
}
