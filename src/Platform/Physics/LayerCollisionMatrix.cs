#nullable enable
namespace TamsorGames.Platform.Physics;

/// <summary>Which of the 32 layers collide with each other. One matrix per engine serves its 2D and 3D
/// worlds, so the scene's collision settings apply to both; a world made without an engine has its own.
/// Every pair collides until told otherwise.</summary>
public sealed class LayerCollisionMatrix
{
    readonly uint[] masks = new uint[32]; // bit j of masks[i]: layer i collides with layer j

    public LayerCollisionMatrix() => Array.Fill(masks, uint.MaxValue);

    /// <summary>Raised after any change, so that the worlds can drop contacts that are no longer allowed.</summary>
    public event Action? Changed;

    /// <summary>The engine's matrix, made on first use.</summary>
    public static LayerCollisionMatrix Of(Engine engine)
    {
        var m = engine.GetService<LayerCollisionMatrix>();
        if (m == null) engine.SetService(m = new LayerCollisionMatrix());
        return m;
    }

    public bool Collide(int a, int b) => (masks[CheckLayer(a)] & (1u << CheckLayer(b))) != 0;

    /// <summary>Layers that <paramref name="layer"/> collides with, bit i for layer i.</summary>
    public uint MaskOf(int layer) => masks[CheckLayer(layer)];

    /// <summary>Whether layers a and b collide (both ways).</summary>
    public void Set(int a, int b, bool collide)
    {
        CheckLayer(a); CheckLayer(b);
        if (collide) { masks[a] |= 1u << b; masks[b] |= 1u << a; }
        else { masks[a] &= ~(1u << b); masks[b] &= ~(1u << a); }
        Changed?.Invoke();
    }

    /// <summary>Sets the whole matrix: <paramref name="matrix"/>[i, j] says whether layers i and j collide.
    /// The matrix must be 32 x 32 and symmetric.</summary>
    public void SetAll(bool[,] matrix)
    {
        if (matrix == null || matrix.GetLength(0) != 32 || matrix.GetLength(1) != 32)
            throw new ArgumentException("The layer collision matrix must be 32 x 32.", nameof(matrix));
        for (int i = 0; i < 32; i++)
            for (int j = 0; j < 32; j++)
                if (matrix[i, j] != matrix[j, i])
                    throw new ArgumentException($"The layer collision matrix is not symmetric at layers {i} and {j}.", nameof(matrix));
        for (int i = 0; i < 32; i++)
        {
            uint m = 0;
            for (int j = 0; j < 32; j++) if (matrix[i, j]) m |= 1u << j;
            masks[i] = m;
        }
        Changed?.Invoke();
    }

    internal static int CheckLayer(int layer) =>
        (uint)layer <= 31 ? layer : throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0..31.");
}
