#nullable enable
using System.Numerics;

namespace TamsorGames.Platform;

/// <summary>A light from far away along this object's forward axis, over an ambient floor: a surface facing
/// the light gets <see cref="Ambient"/> plus <see cref="Intensity"/> of its colour, one turned away gets the
/// ambient only. While a light is live it lights every mesh and tube (the first one enabled wins); without one
/// meshes keep their flat colours, with only a soft shade towards their rims, as the 2D levels are drawn.</summary>
public sealed class DirectionalLight : Component
{
    [Data, NonNegative] public float Intensity = 0.6f;
    [Data, NonNegative] public float Ambient = 0.45f;

    /// <summary>The direction the light travels in, unit length.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderRegistry.Of(Engine).Lights.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(Engine).Lights.Remove(this);
}
