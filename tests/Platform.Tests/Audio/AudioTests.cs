/*
 * Tests the sound code without a real device: the AudioService that stands between game and
 * output, the PenVoice that generates a continuous tone, and the Synth that builds clips. The
 * service tests attach a recording output and compare what was passed on to it. The pen and synth
 * tests look at the samples themselves. PenVoice carries its state from one Render to the next, so
 * the order of SetTarget and Render calls matters there.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using TamsorGames.Platform.Audio;
using Xunit;

namespace TamsorGames.Tests.Audio;

/// <summary>Writes down what the audio service asks of its device.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public readonly List<string> Loaded = new();
    public readonly List<(string Clip, float Volume)> Played = new();
    /// <summary>
    /// Keeps only the latest call, unlike the two lists, so it shows the state the device was left
    /// in.
    /// </summary>
    public (float Loudness, float Frequency) Pen;
    public void Load(SoundClip clip) => Loaded.Add(clip.Name);
    public void Play(SoundClip clip, float volume) => Played.Add((clip.Name, volume));
    public void SetPen(float loudness, float frequency) => Pen = (loudness, frequency);
}

public class AudioTests
{
    /// <summary>
    /// A 0.1 s tone at a steady 440 Hz, scaled to a peak of 0.5. The service tests care about its
    /// name, not its sound.
    /// </summary>
    static SoundClip Beep(string name)
    {
        var b = Synth.Buffer(0.1f);
        Synth.AddTone(b, 0, 0.1f, 440, 440, 1f);
        return Synth.Finish(name, b, 0.5f);
    }

    [Fact]
    public void WithoutADevice_EverythingIsAcceptedAndNothingHappens()
    {
        var audio = new AudioService { ClickSound = "click" };
        audio.Add(Beep("click"));
        audio.Play("click");
        audio.PlayClick();
        audio.Play("no such clip");
        audio.SetPen(1f, 500f);
        Assert.False(audio.HasOutput);
    }

    [Fact]
    public void AttachedDevice_GetsEveryClip_AndPlaysOnlyWhileSoundIsOn()
    {
        var audio = new AudioService { ClickSound = "click" };
        audio.Add(Beep("early"));
        var device = new RecordingAudioOutput();
        audio.Attach(device, new[] { Beep("click"), Beep("drop") });
        // A clip added before there was a device is loaded on attaching, ahead of the ones passed
        // in.
        Assert.Equal(new[] { "early", "click", "drop" }, device.Loaded);

        audio.Play("drop", 3f);       // volumes above 1 are capped
        audio.PlayClick();
        audio.Play("drop", 0f);        // silent plays are not sent
        audio.Play("nothing");
        // Five requests would be too many: only the capped drop and the click arrive, while the
        // silent play and the unknown name are dropped without an exception.
        Assert.Equal(new[] { ("drop", 1f), ("click", 1f) }, device.Played);

        audio.SetPen(0.5f, 400f);
        Assert.Equal((0.5f, 400f), device.Pen);
        audio.Enabled = false;         // the switch silences the pen at once
        Assert.Equal(0f, device.Pen.Loudness);
        audio.Play("drop");
        audio.SetPen(1f, 600f);
        // Still the two plays from before: a clip asked for while sound is off is not sent.
        Assert.Equal(2, device.Played.Count);
        Assert.Equal(0f, device.Pen.Loudness);

        audio.Enabled = true;          // and brings back what the game last asked for
        Assert.Equal((1f, 600f), device.Pen);
        audio.SetPen(float.NaN, float.PositiveInfinity);
        // A loudness that is not a number reaches the device as silence.
        Assert.Equal(0f, device.Pen.Loudness);
    }

    static float[] Render(PenVoice pen, float seconds)
    {
        var block = new float[(int)(seconds * SoundClip.SampleRate)];
        pen.Render(block);
        return block;
    }

    /// <summary>
    /// Counts upward zero crossings, one per cycle of a plain tone: 300 Hz over 0.2 s gives about
    /// 60.
    /// </summary>
    static int Crossings(float[] s) => Enumerable.Range(1, s.Length - 1).Count(i => s[i - 1] < 0 && s[i] >= 0);

    [Fact]
    public void Pen_IsSilentAtRest_GlidesWithoutJumps_AndStaysQuiet()
    {
        var pen = new PenVoice();
        Assert.All(Render(pen, 0.1f), s => Assert.Equal(0f, s));

        pen.SetTarget(1f, 300f);
        var rising = Render(pen, 0.3f);
        Assert.True(Math.Abs(rising[0]) < 0.001f, "the pen must fade in, not start on a jump");
        Assert.True(rising.Max(Math.Abs) <= PenVoice.MaxAmplitude);
        // Looks at the second half only, when the fade-in must have got past half of the allowed
        // amplitude.
        Assert.True(rising.Skip(rising.Length / 2).Max(Math.Abs) > PenVoice.MaxAmplitude / 2);
        for (int i = 1; i < rising.Length; i++) Assert.True(Math.Abs(rising[i] - rising[i - 1]) < 0.05f, $"jump at sample {i}");

        // Faster strokes sound higher.
        int low = Crossings(Render(pen, 0.2f));
        pen.SetTarget(1f, 1000f);
        // This block is thrown away: it gives the pitch time to glide up, so the next count is not
        // mixed with lower notes.
        Render(pen, 0.2f);
        int high = Crossings(Render(pen, 0.2f));
        Assert.True(high > 2 * low, $"{low} -> {high} crossings");

        pen.SetTarget(0f, 1000f);
        var falling = Render(pen, 0.3f);
        // Only the last 1000 samples have to be quiet, which leaves the pen time to fade out.
        Assert.True(falling.Skip(falling.Length - 1000).Max(Math.Abs) < 0.001f);
    }

    [Fact]
    public void Finish_ScalesToThePeak_AndFadesBothEnds()
    {
        var b = Synth.Buffer(0.2f);
        // Amplitude 3, a square wave and no attack make a raw buffer that is too loud and starts
        // abruptly, so the peak and the silent ends below have to come from Finish.
        Synth.AddTone(b, 0, 0.2f, 200, 200, 3f, Waveform.Square, attackSeconds: 0);
        var clip = Synth.Finish("loud", b, 0.6f);
        Assert.Equal(0.6f, clip.Peak(), 4);
        Assert.Equal(0f, clip.Samples[0]);
        Assert.Equal(0f, clip.Samples[^1]);
        Assert.Equal(clip.Samples.Length, clip.ToPcm16().Length);
        // 0.6 * 32767 is 19660.2, so the largest value is 19660. Samples are widened to int first
        // because Math.Abs on a short throws for -32768.
        Assert.Equal((short)Math.Round(0.6 * short.MaxValue), clip.ToPcm16().Max(s => (short)Math.Abs((int)s)));
    }
}
