/*
 * Checks that a played preset is logged, raises Played and starts a short nudge that fades with
 * time. The tests never wait: the clock handed to Haptics reads the field now, and a test either
 * moves that field or asks for the offset at a later time. The constructor routes the engine's log
 * to the capture sink and collects the raised presets in played.
 */
using System.Collections.Generic;
using System.Numerics;
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests.Services;

public class HapticsTests
{
    readonly CaptureLogSink log = new();
    readonly List<HapticPreset> played = new();
    double now = 10.0;
    readonly Haptics haptics;
    readonly Engine engine = new(); // the log of the code under test is the current engine's

    public HapticsTests()
    {
        engine.Log.SetSink(log);
        // Made here because a field initializer cannot capture the instance field now.
        haptics = new Haptics(() => now);
        haptics.Played += played.Add;
    }

    [Theory]
    [InlineData(HapticPreset.LightImpact, "haptic: light impact")]
    [InlineData(HapticPreset.MediumImpact, "haptic: medium impact")]
    [InlineData(HapticPreset.Success, "haptic: success")]
    [InlineData(HapticPreset.Failure, "haptic: failure")]
    public void Play_WhenEnabled_LogsOneDebugLineAndStartsANudge(HapticPreset preset, string line)
    {
        // Lowered so that the Debug line gets through; the finally puts Info back even when Play
        // throws.
        Log.Filter = LogLevel.Debug;
        try { haptics.Play(preset); }
        finally { Log.Filter = LogLevel.Info; }
        Assert.Equal((LogLevel.Debug, line), Assert.Single(log.Entries));
        Assert.Equal(new[] { preset }, played);
        Assert.NotEqual(Vector2.Zero, haptics.CurrentNudgeOffset(now));
    }

    [Fact]
    public void Play_WhenDisabled_DoesNothing()
    {
        haptics.Enabled = false;
        haptics.Play(HapticPreset.Failure);
        Assert.Empty(log.Entries);
        Assert.Empty(played);
        Assert.Equal(Vector2.Zero, haptics.CurrentNudgeOffset(now));
    }

    [Fact]
    public void Play_IgnoresAValueThatIsNotAPreset()
    {
        haptics.Play((HapticPreset)99);
        Assert.Empty(log.Entries);
        Assert.Empty(played);
    }

    [Fact]
    public void Nudges_GrowWithThePreset_AndFadeOutWithinATenthOfASecond()
    {
        // Each peak comes from a fresh Haptics, so no earlier nudge can mix into the comparison.
        float Peak(HapticPreset p) { var h = new Haptics(() => now); h.Play(p); return h.AmplitudeAt(now); }
        Assert.True(Peak(HapticPreset.LightImpact) < Peak(HapticPreset.MediumImpact));
        Assert.True(Peak(HapticPreset.MediumImpact) < Peak(HapticPreset.Success));
        Assert.True(Peak(HapticPreset.MediumImpact) < Peak(HapticPreset.Failure));

        haptics.Play(HapticPreset.MediumImpact);
        float peak = haptics.AmplitudeAt(now);
        // The fade is linear over 0.1 s: after 0.05 s half of the peak is left.
        Assert.Equal(peak / 2, haptics.AmplitudeAt(now + 0.05), 4);
        Assert.Equal(Vector2.Zero, haptics.CurrentNudgeOffset(now + Haptics.NudgeSeconds));
        Assert.Equal(Vector2.Zero, haptics.CurrentNudgeOffset(now - 0.01)); // nothing before it began
    }

    [Fact]
    public void LightTapDuringAStrongNudge_DoesNotCutItShort()
    {
        haptics.Play(HapticPreset.Failure);
        float strong = haptics.AmplitudeAt(now);
        now += 0.02;
        haptics.Play(HapticPreset.LightImpact);
        // 0.03 s after the strong nudge began, 1 - 0.03 / 0.1 = 0.7 of it is left, as if the light
        // tap had not come.
        Assert.Equal(strong * 0.7f, haptics.AmplitudeAt(now + 0.01), 4);
        Assert.Equal(new[] { HapticPreset.Failure, HapticPreset.LightImpact }, played); // still played
    }
}
