namespace TamsorGames.Platform.Physics3D;

/// <summary>Surface friction, a shared asset named in data and referenced by colliders. The solver keeps
/// one friction per body, so a body takes the largest dynamic friction of its colliders, and a touching
/// pair uses the larger of its two bodies' values.</summary>
public sealed class PhysicsMaterial
{
    public string Name = "";
    public float DynamicFriction = 0.6f;
    public float StaticFriction = 0.6f;

    /// <summary>What a collider without a material uses.</summary>
    public const float DefaultFriction = 0.6f;
}
