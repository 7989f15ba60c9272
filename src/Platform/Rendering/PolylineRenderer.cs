using System.Numerics;

namespace TamsorGames.Platform;

/// <summary>A thick line through points given in the object's LOCAL space, so a stroke moves with its body.
/// Drawn facing the camera with round joints and round ends; <see cref="Width"/> is in world units.</summary>
public sealed class PolylineRenderer : Component
{
    /// <summary>Backing store of the points; data may give the points here. Only the first
    /// <see cref="PointCount"/> are drawn.</summary>
    [Data] public Vector3[] Points = Array.Empty<Vector3>();
    [Data, NonNegative] public float Width = 0.1f;
    [Data] public Color Color = Color.Black;
    /// <summary>Points in use; -1 (what data leaves) means all of <see cref="Points"/>.</summary>
    [Data] int usedPoints = -1;

    public int PointCount
    {
        get
        {
            Points ??= Array.Empty<Vector3>(); // data may leave it null
            return usedPoints < 0 ? Points.Length : Math.Min(usedPoints, Points.Length);
        }
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "A polyline cannot have a negative point count.");
            int old = PointCount;
            if (value > Points.Length)
            {
                // Grow geometrically so a stroke drawn point by point reallocates rarely.
                var grown = new Vector3[Math.Max(value, Math.Max(8, Points.Length * 2))];
                Array.Copy(Points, grown, old);
                Points = grown;
            }
            else if (value > old)
            {
                Array.Clear(Points, old, value - old); // points beyond the old count start at the origin
            }
            usedPoints = value;
        }
    }

    public Vector3 GetPoint(int index)
    {
        CheckIndex(index);
        return Points[index];
    }

    public void SetPoint(int index, Vector3 localPosition)
    {
        CheckIndex(index);
        Points[index] = localPosition;
    }

    void CheckIndex(int index)
    {
        if ((uint)index >= (uint)PointCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"Point {index} is outside the polyline's {PointCount} points.");
    }

    /// <summary>The backend's cached outline of this line, made when it is first drawn.</summary>
    internal StrokeOutline? outline;

    protected internal override void OnEnable() => RenderRegistry.Of(Engine).Polylines.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(Engine).Polylines.Remove(this);
}
