using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using TamsorGames.Platform.Audio;
using static Raylib_cs.Raylib;

namespace TamsorGames.Platform.Desktop;

/// <summary>The sound device through the window library's audio: each clip becomes a sound with a few aliases
/// so quick repeats overlap instead of cutting each other off, and the pen is a stream the device fills from
/// its own thread through <see cref="PenVoice"/>.</summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    const int VoicesPerClip = 3;

    // The device's callback takes no context, and there is one sound device: the pen voice is shared.
    static readonly PenVoice pen = new();

    readonly Dictionary<SoundClip, (Sound[] Voices, int Next)> sounds = new();
    AudioStream penStream;
    bool open;

    RaylibAudioOutput() { }

    /// <summary>Opens the default sound device; null, and why, when there is none.</summary>
    public static RaylibAudioOutput? TryOpen([NotNullWhen(false)] out string? whyNot)
    {
        if (!HasSoundDevice(out whyNot)) return null;
        try
        {
            InitAudioDevice();
            if (!IsAudioDeviceReady())
            {
                whyNot = "no sound device could be opened";
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            whyNot = e.Message;
            return null;
        }
        var output = new RaylibAudioOutput { open = true };
        output.StartPen();
        return output;
    }

    /// <summary>Whether there is anything to play on. Asked first because the sound libraries below the window
    /// library print pages of errors when they search for a device that is not there.</summary>
    public static bool HasSoundDevice([NotNullWhen(false)] out string? whyNot)
    {
        whyNot = null;
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*").Any()) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        whyNot = "there is no sound device (no sound server and no sound card)";
        return false;
    }

    void StartPen()
    {
        penStream = LoadAudioStream(SoundClip.SampleRate, 32, 1);
        SetAudioStreamCallback(penStream, &FillPen);
        PlayAudioStream(penStream);
    }

    // Runs on the sound device's thread.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void FillPen(void* buffer, uint frames)
    {
        try { pen.Render(new Span<float>(buffer, (int)frames)); }
        catch (Exception) { new Span<float>(buffer, (int)frames).Clear(); } // nothing may unwind into native code
    }

    public void Load(SoundClip clip)
    {
        if (!open || sounds.ContainsKey(clip)) return;
        var pcm = clip.ToPcm16();
        Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = SoundClip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            sound = LoadSoundFromWave(wave); // copies the samples
        }
        var voices = new Sound[VoicesPerClip];
        voices[0] = sound;
        for (int i = 1; i < voices.Length; i++) voices[i] = LoadSoundAlias(sound);
        sounds[clip] = (voices, 0);
    }

    public void Play(SoundClip clip, float volume)
    {
        if (!open || !sounds.TryGetValue(clip, out var entry)) return;
        var voice = entry.Voices[entry.Next];
        sounds[clip] = (entry.Voices, (entry.Next + 1) % entry.Voices.Length);
        SetSoundVolume(voice, volume);
        PlaySound(voice);
    }

    public void SetPen(float loudness, float frequency) => pen.SetTarget(loudness, frequency);

    public void Dispose()
    {
        if (!open) return;
        open = false;
        pen.SetTarget(0f, PenVoice.LowestFrequency);
        StopAudioStream(penStream);
        UnloadAudioStream(penStream);
        foreach (var (voices, _) in sounds.Values)
        {
            for (int i = 1; i < voices.Length; i++) UnloadSoundAlias(voices[i]);
            UnloadSound(voices[0]);
        }
        sounds.Clear();
        CloseAudioDevice();
    }
}
