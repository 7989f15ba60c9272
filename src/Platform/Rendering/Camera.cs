using System.Numerics;

namespace TamsorGames.Platform;

/// <summary>A view into the world: perspective (vertical field of view) or orthographic (half height).
/// The conversions work headless from the engine's screen size. Screen points are pixels with the origin
/// at the bottom-left; their z is the distance in front of the camera along its forward axis. The view
/// is left-handed: an unrotated camera looks along +z with +x to the right and +y up.
///
/// With a <see cref="DesignAspect"/>, the size fields describe the height of a design area of that shape,
/// and the view fits it to the window the way the canvases fit their reference layout: a window wider
/// than the design area shows more on the sides, a narrower one more above and below, and the whole
/// design area is always in view, centred.</summary>
public sealed class Camera : Component
{
    [Data] public bool Orthographic;
    /// <summary>Full vertical angle in degrees, perspective only.</summary>
    [Data, Range(0, 180, MinExclusive = true, MaxExclusive = true)] public float FieldOfView = 60f;
    /// <summary>Half the visible height in world units, orthographic only.</summary>
    [Data, Positive] public float OrthographicSize = 5f;
    [Data, Positive] public float Near = 0.3f;
    [Data, Positive] public float Far = 1000f;
    [Data] public Color ClearColor = new(0.12f, 0.13f, 0.16f);
    /// <summary>Lower renders first; the lowest active camera is the view.</summary>
    [Data] public float Depth;
    /// <summary>Width over height of the area that must always be in view (0: the vertical size is kept
    /// whatever the window's shape, and a narrow window cuts the sides).</summary>
    [Data] public float DesignAspect;

    public float ScreenWidth => MathF.Max(1, Engine?.ScreenWidth ?? 1);
    public float ScreenHeight => MathF.Max(1, Engine?.ScreenHeight ?? 1);
    public float Aspect => ScreenWidth / ScreenHeight;

    /// <summary>Half extents of the view at unit distance (perspective) or at any distance (orthographic).</summary>
    internal Vector2 HalfExtent
    {
        get
        {
            var design = DesignHalfExtent;
            float aspect = Aspect;
            // Narrower than the design area: keep its width, grow the height.
            float h = DesignAspect > 0 && aspect < DesignAspect ? design.X / aspect : design.Y;
            return new Vector2(h * aspect, h);
        }
    }

    /// <summary>Half extents of the design area at unit distance (perspective) or at any distance
    /// (orthographic); without a design aspect, of the view itself.</summary>
    internal Vector2 DesignHalfExtent
    {
        get
        {
            float h = Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * 0.5f * MathEx.Deg2Rad);
            return new Vector2(h * (DesignAspect > 0 ? DesignAspect : Aspect), h);
        }
    }

    /// <summary>The full vertical angle actually shown, in degrees (perspective), after the fit.</summary>
    public float VisibleFieldOfView => 2f * MathF.Atan(HalfExtent.Y) * MathEx.Rad2Deg;

    /// <summary>Half the height actually shown, in world units (orthographic), after the fit.</summary>
    public float VisibleOrthographicSize => HalfExtent.Y;

    /// <summary>Whether a world point lies inside the design area, whatever the window shows beyond it.</summary>
    public bool IsInDesignArea(Vector3 world)
    {
        var v = WorldToView(world);
        if (!Orthographic && v.Z <= 0) return false;
        var half = DesignHalfExtent * (Orthographic ? 1f : v.Z);
        return MathF.Abs(v.X) <= half.X && MathF.Abs(v.Y) <= half.Y;
    }

    internal Vector3 WorldToView(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    internal Vector3 ViewToWorld(Vector3 view) => Transform.Position + Vector3.Transform(view, Transform.Rotation);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToView(world);
        var half = HalfExtent;
        float sx, sy;
        if (Orthographic) { sx = v.X / half.X; sy = v.Y / half.Y; }
        else
        {
            // Points on the camera plane have no image; keep the division finite.
            float z = MathF.Abs(v.Z) < 1e-7f ? MathF.CopySign(1e-7f, v.Z) : v.Z;
            sx = v.X / (z * half.X);
            sy = v.Y / (z * half.Y);
        }
        return new Vector3((sx + 1f) * 0.5f * ScreenWidth, (sy + 1f) * 0.5f * ScreenHeight, v.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var n = ToNormalized(new Vector2(screen.X, screen.Y));
        var half = HalfExtent;
        float z = screen.Z;
        var view = Orthographic
            ? new Vector3(n.X * half.X, n.Y * half.Y, z)
            : new Vector3(n.X * half.X * z, n.Y * half.Y * z, z);
        return ViewToWorld(view);
    }

    /// <summary>The ray through a screen point, starting on the near plane. Orthographic rays are parallel to
    /// the forward axis and start at the point's own place on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var n = ToNormalized(screen);
        var half = HalfExtent;
        if (Orthographic)
            return new Ray(ViewToWorld(new Vector3(n.X * half.X, n.Y * half.Y, Near)), Transform.Forward);
        var dir = new Vector3(n.X * half.X, n.Y * half.Y, 1f);
        return new Ray(ViewToWorld(dir * Near), Vector3.Transform(dir, Transform.Rotation));
    }

    /// <summary>World units per screen pixel at a distance in front of the camera.</summary>
    public float WorldUnitsPerPixel(float distance) =>
        2f * HalfExtent.Y * (Orthographic ? 1f : MathF.Max(distance, 1e-6f)) / ScreenHeight;

    Vector2 ToNormalized(Vector2 screen) =>
        new(screen.X / ScreenWidth * 2f - 1f, screen.Y / ScreenHeight * 2f - 1f);

    protected internal override void OnEnable() => RenderRegistry.Of(Engine).Cameras.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(Engine).Cameras.Remove(this);

    /// <summary>The engine's view camera (lowest depth among active cameras), or null.</summary>
    public static Camera? Main(Engine engine) => engine == null ? null : RenderRegistry.Of(engine).MainCamera;
}
