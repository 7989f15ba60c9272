namespace TamsorGames;

/// <summary>The six axis directions of the play area, plus three members no lookup or push maps to a move.
/// Stored as 32-bit integers with gaps, so the values in level data stay stable.</summary>
public enum InputDirections
{
    left = 0,
    right = 2,
    up = 4,
    down = 6,
    forward = 8,
    back = 10,
    leftDiagonal = 12,
    rightDiagonal = 14,
    nullDir = 16,
}

public static class InputDirectionsAxes
{
    /// <summary>The world axis of a direction; false for the members without one.</summary>
    public static bool TryGetAxis(InputDirections direction, out Vector3 axis)
    {
        axis = direction switch
        {
            InputDirections.left => -Vector3.UnitX,
            InputDirections.right => Vector3.UnitX,
            InputDirections.up => Vector3.UnitY,
            InputDirections.down => -Vector3.UnitY,
            InputDirections.forward => Vector3.UnitZ,
            InputDirections.back => -Vector3.UnitZ,
            _ => Vector3.Zero,
        };
        return axis != Vector3.Zero;
    }
}
