/*
 * Pushes scene-authored gravity and layer exclusions into the engine's physics whenever the
 * component is enabled. Gravity goes to the 2D world, while the parsed pairs become a full matrix
 * that replaces the engine's shared layer matrix.
 */
#nullable enable
using System.Globalization;
using System.Numerics;
using TamsorGames.Platform.Physics;

namespace TamsorGames.Platform.Physics2D;

/// <summary>Scene data for the physics worlds: 2D gravity and the layer pairs that never collide, in 2D and
/// in 3D (every other pair does). Entries of <c>ignoredLayerPairs</c> read "a:b", for example "8:9".</summary>
[StartupPriority(-1000)]
public sealed class Physics2DSettings : Component
{
    [Data] Vector2 gravity = Physics2DWorld.DefaultGravity;
    [Data] string[]? ignoredLayerPairs;

    protected internal override void OnEnable()
    {
        var world = Physics2DWorld.Of(Engine);
        // With only a 3D world the gravity goes unused but the layer pairs still apply; with
        // neither world, nothing is set.
        if (world != null) world.Gravity = gravity;
        else if (Physics3D.Physics3DWorld.Of(Engine) == null)
        {
            Log.Error($"Physics2DSettings on '{Name}': the engine has no physics world.");
            return;
        }
        var matrix = new bool[32, 32];
        for (int i = 0; i < 32; i++) for (int j = 0; j < 32; j++) matrix[i, j] = true;
        if (ignoredLayerPairs != null)
            foreach (var entry in ignoredLayerPairs)
            {
                // Both cells are cleared because the matrix must stay symmetric.
                if (TryParsePair(entry, out int a, out int b)) matrix[a, b] = matrix[b, a] = false;
                else Log.Error($"Physics2DSettings on '{Name}': ignored layer pair \"{entry}\" is not \"a:b\" with layers 0..31; skipped.");
            }
        LayerCollisionMatrix.Of(Engine).SetAll(matrix);
    }

    internal static bool TryParsePair(string s, out int a, out int b)
    {
        a = b = -1;
        if (string.IsNullOrWhiteSpace(s)) return false;
        int k = s.IndexOf(':');
        // A colon at index 0 leaves no first number, so k must be positive. The unsigned casts
        // turn negatives into huge values, so one comparison checks both ends: "8:9" passes,
        // "8:-1" and "8:32" fail.
        return k > 0
            && int.TryParse(s.AsSpan(0, k), NumberStyles.Integer, CultureInfo.InvariantCulture, out a)
            && int.TryParse(s.AsSpan(k + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out b)
            && (uint)a <= 31 && (uint)b <= 31;
    }
}
