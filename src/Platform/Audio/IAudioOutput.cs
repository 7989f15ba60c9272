namespace TamsorGames.Platform.Audio;

/// <summary>A sound device as the audio service uses it. Backends that have no device play nothing.</summary>
public interface IAudioOutput
{
    /// <summary>Prepares a clip for playing; called once per clip before it is first played.</summary>
    void Load(SoundClip clip);

    /// <summary>Starts a loaded clip at a volume of 0..1; a clip already playing may sound twice.</summary>
    void Play(SoundClip clip, float volume);

    /// <summary>The continuous pen voice: where it is heading, as <see cref="PenVoice.SetTarget"/> takes it.</summary>
    void SetPen(float loudness, float frequency);
}

/// <summary>No sound device: everything is accepted and nothing is heard.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public static readonly SilentAudioOutput Instance = new();
    SilentAudioOutput() { }
    public void Load(SoundClip clip) { }
    public void Play(SoundClip clip, float volume) { }
    public void SetPen(float loudness, float frequency) { }
}
