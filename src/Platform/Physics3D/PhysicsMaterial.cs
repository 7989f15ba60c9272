#nullable enable
namespace TamsorGames.Platform.Physics3D;

/// <summary>Surface friction and bounce, a shared asset named in data and referenced by colliders. The solver
/// keeps one friction and one restitution per body and has no separate static friction: a body takes the
/// largest dynamic friction and restitution of its colliders, and a touching pair uses the larger of its
/// two bodies' values.</summary>
public sealed class PhysicsMaterial
{
    public string Name = "";
    public float DynamicFriction = DefaultFriction;
    public float StaticFriction = DefaultFriction;
    public float Restitution;

    /// <summary>What a collider without a material uses.</summary>
    public const float DefaultFriction = 0.6f;
}
