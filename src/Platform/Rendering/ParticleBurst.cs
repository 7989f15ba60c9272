using System.Numerics;

namespace TamsorGames.Platform;

/// <summary>A one-shot effect: each time it is enabled it emits <see cref="Count"/> particles from its world
/// position in random directions at <see cref="Speed"/>; they fade and shrink to nothing over
/// <see cref="Lifetime"/> seconds of game time, then the burst stops. Rendering only: particles touch no
/// physics. The same seed gives the same burst.</summary>
public sealed class ParticleBurst : Component
{
    [Data, Range(0, 1000)] public int Count = 12;
    [Data, NonNegative] public float Speed = 3f;
    [Data, Positive] public float Lifetime = 0.6f;
    /// <summary>Diameter of a particle when it is emitted, in world units.</summary>
    [Data, Positive] public float Size = 0.2f;
    [Data] public Color Color = Color.White;
    [Data] public int Seed = 1;
    /// <summary>Directions in the xy plane (flat levels) rather than all around.</summary>
    [Data] public bool Planar = true;
    /// <summary>Downward pull in world units per second squared; 0 for straight lines.</summary>
    [Data] public float Gravity;

    Vector3[] directions = Array.Empty<Vector3>();
    Vector3 origin;
    int emitted;

    public bool IsPlaying { get; private set; }
    /// <summary>Game seconds since the last emission.</summary>
    public float Age { get; private set; }
    public int ParticleCount => IsPlaying ? emitted : 0;

    /// <summary>0 at emission, 1 at the end of the lifetime.</summary>
    public float Progress => Lifetime > 0 ? MathEx.Clamp01(Age / Lifetime) : 1f;
    public float CurrentSize => Size * (1f - Progress);
    public Color CurrentColor => Color.WithAlpha(Color.A * (1f - Progress));

    public Vector3 GetParticlePosition(int index)
    {
        if ((uint)index >= (uint)ParticleCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"Particle {index} is outside the burst's {ParticleCount} live particles.");
        float t = Age;
        return origin + directions[index] * (Speed * t) - new Vector3(0, 0.5f * Gravity * t * t, 0);
    }

    /// <summary>Starts the burst again from the current position (enabling does this).</summary>
    public void Emit()
    {
        emitted = Math.Max(0, Count);
        if (directions.Length < emitted) directions = new Vector3[emitted];
        var rng = new SplitMix(Seed);
        for (int i = 0; i < emitted; i++) directions[i] = Planar ? rng.NextCircleDirection() : rng.NextSphereDirection();
        origin = Transform.Position;
        Age = 0;
        IsPlaying = emitted > 0 && Lifetime > 0;
    }

    protected internal override void OnEnable()
    {
        RenderRegistry.Of(Engine).Particles.Add(this);
        Emit();
    }

    protected internal override void OnDisable()
    {
        RenderRegistry.Of(Engine).Particles.Remove(this);
        IsPlaying = false;
    }

    protected internal override void Update()
    {
        if (!IsPlaying) return;
        Age += Engine.Time.DeltaTime;
        if (Age >= Lifetime) IsPlaying = false;
    }

    /// <summary>Small, fast and the same on every machine, unlike a platform random source.</summary>
    struct SplitMix
    {
        ulong state;
        public SplitMix(int seed) { state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL; }

        ulong Next()
        {
            ulong z = state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }

        float NextFloat() => (Next() >> 40) / (float)(1 << 24); // [0, 1)

        public Vector3 NextCircleDirection()
        {
            float a = NextFloat() * MathF.Tau;
            return new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
        }

        public Vector3 NextSphereDirection()
        {
            float z = NextFloat() * 2f - 1f;
            float a = NextFloat() * MathF.Tau;
            float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
            return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
        }
    }
}
