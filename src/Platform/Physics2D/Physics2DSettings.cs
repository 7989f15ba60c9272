using System.Globalization;
using System.Numerics;

namespace TamsorGames.Platform.Physics2D;

/// <summary>Scene data for the 2D world: gravity and the layer pairs that never collide (every other pair
/// does). Entries of <c>ignoredLayerPairs</c> read "a:b", for example "8:9".</summary>
[StartupPriority(-1000)]
public sealed class Physics2DSettings : Component
{
    [Data] Vector2 gravity = Physics2DWorld.DefaultGravity;
    [Data] string[] ignoredLayerPairs;

    protected internal override void OnEnable()
    {
        var world = Physics2DWorld.Of(Engine);
        if (world == null)
        {
            Log.Error($"Physics2DSettings on '{Name}': the engine has no 2D physics world.");
            return;
        }
        world.Gravity = gravity;
        var matrix = new bool[32, 32];
        for (int i = 0; i < 32; i++) for (int j = 0; j < 32; j++) matrix[i, j] = true;
        if (ignoredLayerPairs != null)
            foreach (var entry in ignoredLayerPairs)
            {
                if (TryParsePair(entry, out int a, out int b)) matrix[a, b] = matrix[b, a] = false;
                else Log.Error($"Physics2DSettings on '{Name}': ignored layer pair \"{entry}\" is not \"a:b\" with layers 0..31; skipped.");
            }
        world.SetLayerCollisionMatrix(matrix);
    }

    internal static bool TryParsePair(string s, out int a, out int b)
    {
        a = b = -1;
        if (string.IsNullOrWhiteSpace(s)) return false;
        int k = s.IndexOf(':');
        return k > 0
            && int.TryParse(s.AsSpan(0, k), NumberStyles.Integer, CultureInfo.InvariantCulture, out a)
            && int.TryParse(s.AsSpan(k + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out b)
            && (uint)a <= 31 && (uint)b <= 31;
    }
}
