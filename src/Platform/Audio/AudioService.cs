namespace TamsorGames.Platform.Audio;

/// <summary>The game's sound: named clips played through the attached output, and the continuous pen voice.
/// Until an output is attached (a headless run, no sound device) it plays nothing and reports nothing. The
/// player's switch mutes everything at once, the pen included.</summary>
public sealed class AudioService
{
    readonly Dictionary<string, SoundClip> clips = new();
    IAudioOutput output = SilentAudioOutput.Instance;
    bool enabled = true;
    float penLoudness, penFrequency;

    /// <summary>The player's sound switch.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            enabled = value;
            SendPen();
        }
    }

    /// <summary>False until a real output is attached.</summary>
    public bool HasOutput => output is not SilentAudioOutput;

    /// <summary>Name of the clip a screen control plays when it is clicked; none when empty.</summary>
    public string? ClickSound { get; set; }

    /// <summary>Connects a sound device and hands it the clips; later clips go to it as they are added.</summary>
    public void Attach(IAudioOutput device, IEnumerable<SoundClip> withClips)
    {
        output = device ?? SilentAudioOutput.Instance;
        foreach (var clip in clips.Values) output.Load(clip);
        foreach (var clip in withClips ?? Array.Empty<SoundClip>()) Add(clip);
        SendPen();
    }

    public void Add(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        clips[clip.Name] = clip;
        output.Load(clip);
    }

    /// <summary>Plays a clip by name at a volume of 0..1. An unknown name plays nothing: without an output
    /// no clip is made at all.</summary>
    public void Play(string? name, float volume = 1f)
    {
        if (!enabled || name == null || !clips.TryGetValue(name, out var clip)) return;
        if (!(volume > 0f)) return;
        output.Play(clip, MathF.Min(volume, 1f));
    }

    public void PlayClick() => Play(ClickSound);

    /// <summary>Steers the pen voice: loudness 0..1 (0 falls silent), frequency in hertz.</summary>
    public void SetPen(float loudness, float frequency)
    {
        penLoudness = float.IsFinite(loudness) ? Math.Clamp(loudness, 0f, 1f) : 0f;
        penFrequency = float.IsFinite(frequency) ? frequency : PenVoice.LowestFrequency;
        SendPen();
    }

    void SendPen() => output.SetPen(enabled ? penLoudness : 0f, penFrequency);
}
