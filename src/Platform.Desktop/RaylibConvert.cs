using System.Numerics;
using RColor = Raylib_cs.Color;

namespace TamsorGames.Platform.Desktop;

/// <summary>From our world to raylib's: raylib is right-handed, so z is negated on the way (positions,
/// directions, the camera too), which shows our left-handed world unmirrored.</summary>
internal static class RaylibConvert
{
    public static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static RColor ToRaylib(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static RColor ToRaylib(Color c, float shade) => new(Byte(c.R * shade), Byte(c.G * shade), Byte(c.B * shade), Byte(c.A));

    public static byte Byte(float v) => (byte)(MathEx.Clamp01(v) * 255f + 0.5f);
}
