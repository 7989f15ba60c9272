/*
 * Checks the life of a ParticleBurst: its repeatable random directions, its motion and fading over
 * time, its end, and its restart. MakeBurst creates a burst with known settings and Positions
 * copies out where its particles are. Each test advances an engine by fixed frames, so the
 * expected age, distance, size and alpha follow from those settings by simple arithmetic.
 */
using System.Numerics;
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests.Rendering;

public class ParticleBurstTests
{
    static ParticleBurst MakeBurst(Engine e, int seed, Vector3 at, bool planar = true)
    {
        var o = e.CreateObject("hit");
        o.Transform.Position = at;
        var b = o.AddComponent<ParticleBurst>();
        b.Seed = seed;
        b.Count = 16;
        b.Speed = 4f;
        b.Lifetime = 0.5f;
        b.Size = 0.3f;
        b.Color = new Color(1, 0.5f, 0, 0.8f);
        b.Planar = planar;
        return b;
    }

    static Vector3[] Positions(ParticleBurst b)
    {
        var p = new Vector3[b.ParticleCount];
        for (int i = 0; i < p.Length; i++) p[i] = b.GetParticlePosition(i);
        return p;
    }

    [Fact]
    public void SameSeedGivesTheSameBurst_AnotherSeedAnother()
    {
        Vector3[] Run(int seed)
        {
            var e = new Engine();
            var b = MakeBurst(e, seed, new Vector3(1, 2, 0));
            // Ten frames of 0.02 s reach 0.2 s, well inside the 0.5 s lifetime, so all 16
            // particles can still be compared.
            e.RunFrames(10, 0.02f);
            return Positions(b);
        }
        var a = Run(7);
        Assert.Equal(16, a.Length);
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ParticlesFlyOutAtSpeed_FadeAndShrink_ThenTheBurstStops(bool planar)
    {
        var e = new Engine();
        var origin = new Vector3(1, 2, 3);
        var b = MakeBurst(e, 3, origin, planar);
        e.StartScene();
        Assert.True(b.IsPlaying);
        // Game time runs at the time scale: 0.25 game seconds pass in 0.125 real seconds.
        e.Time.TimeScale = 2f;
        e.RunFrames(5, 0.025f);
        Assert.Equal(0.25f, b.Age, 4);
        foreach (var p in Positions(b))
        {
            // Speed times age, 4 * 0.25 = 1, holds for each particle, so only the directions
            // differ.
            Assert.Equal(4f * 0.25f, Vector3.Distance(origin, p), 3);
            if (planar) Assert.Equal(origin.Z, p.Z, 5);
        }
        // At half the lifetime, size has fallen from 0.3 to 0.15 and alpha from 0.8 to 0.4.
        Assert.Equal(0.15f, b.CurrentSize, 4);
        Assert.Equal(0.4f, b.CurrentColor.A, 4);

        // Six more frames bring the age to 11 * 0.05 = 0.55 game seconds, just past the lifetime
        // of 0.5.
        e.RunFrames(6, 0.025f);
        Assert.False(b.IsPlaying);
        Assert.Equal(0, b.ParticleCount);
    }

    [Fact]
    public void EnablingAgain_StartsANewBurstFromTheCurrentPosition()
    {
        var e = new Engine();
        var b = MakeBurst(e, 5, Vector3.Zero);
        e.RunFrames(40, 0.02f);
        Assert.False(b.IsPlaying);
        b.Enabled = false;
        b.Transform.Position = new Vector3(10, 0, 0);
        // The move was made while disabled, so enabling must read the position afresh and reset
        // the age, without waiting for a frame.
        b.Enabled = true;
        Assert.True(b.IsPlaying);
        Assert.Equal(0f, b.Age);
        Assert.Equal(new Vector3(10, 0, 0), b.GetParticlePosition(0));
    }
}
