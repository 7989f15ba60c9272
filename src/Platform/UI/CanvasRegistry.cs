namespace TamsorGames.Platform.UI;

/// <summary>The live canvases of one engine, kept in drawing order (lowest first). Canvases register
/// themselves while enabled, so drawing and hit-testing never search the scene.</summary>
internal sealed class CanvasRegistry
{
    readonly List<Canvas> canvases = new();

    public static CanvasRegistry Of(Engine engine)
    {
        var r = engine.GetService<CanvasRegistry>();
        if (r == null) engine.SetService(r = new CanvasRegistry());
        return r;
    }

    public void Add(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    public void Remove(Canvas c) => canvases.Remove(c);

    /// <summary>The live canvases, lowest first. Sorted on every call because sort orders are plain data
    /// fields that may change at any time; an insertion sort of an already sorted list costs one pass.</summary>
    public List<Canvas> InDrawOrder()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Below(c, canvases[j])) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
        return canvases;
    }

    static bool Below(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.CreationOrder < b.CreationOrder;
}
