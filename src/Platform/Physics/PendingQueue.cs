#nullable enable
namespace TamsorGames.Platform.Physics;

/// <summary>Objects with a change waiting for their world's next sync. Each is listed once while its own
/// flag is up; the object lowers the flag when it applies the change, or when the change is void.</summary>
internal sealed class PendingQueue<T> where T : class
{
    readonly List<T> items = new();

    public void Add(T item, ref bool queued)
    {
        if (queued) return;
        queued = true;
        items.Add(item);
    }

    /// <summary>Applies every listed change, also those listed while it runs.</summary>
    public void ApplyAll(Action<T> apply)
    {
        // One broken object must not hold up the others.
        for (int i = 0; i < items.Count; i++)
        {
            try { apply(items[i]); } catch (Exception e) { Log.Exception(e); }
        }
        items.Clear();
    }
}
