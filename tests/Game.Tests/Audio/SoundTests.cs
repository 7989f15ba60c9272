/*
 * Checks the game's sounds twice over: the synthesised clips by their samples, and the sounds a
 * level asks for by playing it. The second test gives the host a device that only records, lets
 * autoplay finish level 1 headless, then reads the record. The device keeps clip names in the
 * order played, plus the loudest and the latest pen loudness.
 */
using TamsorGames.Platform.Audio;
using Xunit;

namespace TamsorGames.Tests.Audio;

/// <summary>What the audio service asks of its device.</summary>
sealed class ListeningOutput : IAudioOutput
{
    public readonly List<string> Played = new();
    public float LoudestPen;
    /// <summary>
    /// Starts below any value the test expects, so the final check for 0 passes only if SetPen was
    /// called.
    /// </summary>
    public float LastPen = -1f;
    public void Load(SoundClip clip) { }
    public void Play(SoundClip clip, float volume) => Played.Add(clip.Name);
    public void SetPen(float loudness, float frequency)
    {
        LoudestPen = MathF.Max(LoudestPen, loudness);
        LastPen = loudness;
    }
}

public class SoundTests
{
    [Fact]
    public void EveryEffect_IsMadeInCode_AudibleUnclippedAndShort()
    {
        var clips = SoundBank.Synthesise();
        // Order counts as well as names: clips[3] is compared with (GameSound)3 below.
        Assert.Equal(Enum.GetNames<GameSound>(), clips.Select(c => c.Name));
        Assert.All(clips, c =>
        {
            Assert.InRange(c.Seconds, 0.03f, 1.2f);
            Assert.InRange(c.Peak(), 0.2f, 0.8f);
            Assert.True(c.Rms() > 0.03f, $"{c.Name} is too quiet: rms {c.Rms()}");
            Assert.Equal(0f, c.Samples[0]);
            Assert.Equal(0f, c.Samples[^1]);
        });
        // The same samples every time: nothing random is left to the moment.
        Assert.Equal(clips[3].Samples, SoundBank.Make((GameSound)3).Samples);
    }

    [Fact]
    public void AWonDrawingLevel_SoundsThePen_TheDrop_TheClick_TheHitAndTheWin()
    {
        using var game = new TestGame();
        var device = new ListeningOutput();
        var host = new GameHost(new StringWriter(), new StringWriter()) { SoundOutput = device };
        var options = new GameOptions { Headless = true, DataDir = game.DataDir, Autoplay = true, Levels = 1, Level = 1, Seconds = 60 };

        Assert.Equal(0, host.Run(options));

        Assert.Equal((1, true), host.Autoplay.Must().Verdicts.Single());
        // The check icon's click sounds once its operation has run: after the drop it starts.
        var order = new[] { "Drop", "Click", "EnemyHit", "Win" };
        // Distinct keeps the first of each name, so Drop, Click, Drop, EnemyHit, Win still passes.
        Assert.Equal(order, device.Played.Where(order.Contains).Distinct());
        Assert.DoesNotContain("InnocentHit", device.Played);
        Assert.True(device.LoudestPen > 0.2f, $"the pen stayed at {device.LoudestPen}");
        Assert.Equal(0f, device.LastPen);
    }
}
