namespace TamsorGames.Platform.Audio;

public enum Waveform { Sine, Triangle, Square }

/// <summary>Small building blocks for sound effects made in code: tones that glide in pitch, filtered noise,
/// each with its own envelope, mixed into one buffer and finished into a clip at a chosen peak.</summary>
public static class Synth
{
    const float EdgeSeconds = 0.003f;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)MathF.Ceiling(seconds * SoundClip.SampleRate))];

    /// <summary>Adds a tone from <paramref name="startSeconds"/> for <paramref name="seconds"/>, gliding from
    /// <paramref name="fromHz"/> to <paramref name="toHz"/>. It rises in <paramref name="attackSeconds"/> and
    /// then falls away exponentially, by <paramref name="decayPerSecond"/> (0 holds it until the end).</summary>
    public static void AddTone(float[] buffer, float startSeconds, float seconds, float fromHz, float toHz, float amplitude,
        Waveform wave = Waveform.Sine, float attackSeconds = 0.005f, float decayPerSecond = 0f)
    {
        int start = (int)(startSeconds * SoundClip.SampleRate);
        int count = Math.Min((int)(seconds * SoundClip.SampleRate), buffer.Length - start);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SoundClip.SampleRate;
            float hz = fromHz + (toHz - fromHz) * (i / (float)Math.Max(1, count));
            phase += hz / SoundClip.SampleRate;
            buffer[start + i] += amplitude * Envelope(t, seconds, attackSeconds, decayPerSecond) * Shape(wave, (float)(phase % 1.0));
        }
    }

    /// <summary>Adds low-passed noise (<paramref name="smoothing"/> 0..1: 1 is white, small is dull), with the
    /// same envelope as a tone. The same seed always gives the same noise.</summary>
    public static void AddNoise(float[] buffer, float startSeconds, float seconds, float amplitude, float smoothing,
        int seed, float attackSeconds = 0.002f, float decayPerSecond = 0f)
    {
        int start = (int)(startSeconds * SoundClip.SampleRate);
        int count = Math.Min((int)(seconds * SoundClip.SampleRate), buffer.Length - start);
        var random = new Random(seed);
        float filtered = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SoundClip.SampleRate;
            filtered += ((float)random.NextDouble() * 2f - 1f - filtered) * smoothing;
            buffer[start + i] += amplitude * Envelope(t, seconds, attackSeconds, decayPerSecond) * filtered;
        }
    }

    /// <summary>Fades the first and last few milliseconds (no click at either end) and scales the buffer so its
    /// loudest sample is <paramref name="peak"/>.</summary>
    public static SoundClip Finish(string name, float[] buffer, float peak)
    {
        int edge = Math.Min(buffer.Length / 2, (int)(EdgeSeconds * SoundClip.SampleRate));
        for (int i = 0; i < edge; i++)
        {
            float k = i / (float)edge;
            buffer[i] *= k;
            buffer[buffer.Length - 1 - i] *= k;
        }
        float loudest = 0f;
        foreach (var s in buffer) loudest = MathF.Max(loudest, MathF.Abs(s));
        if (loudest > 0f)
        {
            float scale = Math.Clamp(peak, 0f, 1f) / loudest;
            for (int i = 0; i < buffer.Length; i++) buffer[i] *= scale;
        }
        return new SoundClip(name, buffer);
    }

    static float Envelope(float t, float length, float attack, float decayPerSecond)
    {
        float rise = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        float fall = decayPerSecond > 0f ? MathF.Exp(-decayPerSecond * t) : 1f;
        // A short release at the very end, so a held tone does not stop on a jump.
        float release = MathF.Min(1f, (length - t) / EdgeSeconds);
        return rise * fall * MathF.Max(0f, release);
    }

    static float Shape(Waveform wave, float phase) => wave switch
    {
        Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        // Softened square: a sine pushed towards its rails keeps the edges from buzzing.
        Waveform.Square => MathF.Tanh(4f * MathF.Sin(2f * MathF.PI * phase)) / MathF.Tanh(4f),
        _ => MathF.Sin(2f * MathF.PI * phase),
    };
}
