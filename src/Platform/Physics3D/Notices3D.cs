#nullable enable
using System.Numerics;

namespace TamsorGames.Platform.Physics3D;

/// <summary>The nearest hit of a ray cast.</summary>
public readonly struct RaycastHit3D
{
    internal RaycastHit3D(Collider3D collider, Rigidbody3D? body, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Rigidbody = body;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider3D? Collider { get; }
    /// <summary>The body the collider belongs to, or null for a static collider.</summary>
    public Rigidbody3D? Rigidbody { get; }
    /// <summary>The body's object when the collider has a body, else the collider's own object.</summary>
    public SceneObject? SceneObject => Rigidbody != null ? Rigidbody.owner : Collider?.owner;
    public Vector3 Point { get; }
    /// <summary>Surface normal at the hit; zero when the ray starts inside the collider.</summary>
    public Vector3 Normal { get; }
    public float Distance { get; }
}

/// <summary>Receives the first step in which a trigger collider and another collider overlap, on both
/// colliders' objects and on their bodies' objects.</summary>
public interface ITriggerEnter3DHandler
{
    void OnTriggerEnter3D(Collider3D other);
}

/// <summary>Receives every step in which a trigger overlap persists, the first one included.</summary>
public interface ITriggerStay3DHandler
{
    void OnTriggerStay3D(Collider3D other);
}

/// <summary>Receives the end of a trigger overlap: the colliders parted, or one of them was disabled or
/// destroyed (then <c>other</c> may no longer be alive).</summary>
public interface ITriggerExit3DHandler
{
    void OnTriggerExit3D(Collider3D other);
}
