#nullable enable
namespace TamsorGames.Platform.Physics;

/// <summary>Objects with a change waiting for their world's next sync. Each is listed once while its own
/// flag is up; the object lowers the flag when it applies the change, or when the change is void.</summary>
internal sealed class PendingQueue<T> where T : class
{
    readonly List<T> items = new();
    bool applying;

    public void Add(T item, ref bool queued)
    {
        if (queued) return;
        queued = true;
        items.Add(item);
    }

    /// <summary>The object's change is void (it left its world): it is listed no more, so the list does not
    /// keep a destroyed object, and the scene it hung in, until the next sync.</summary>
    public void Drop(T item, ref bool queued)
    {
        if (!queued) return;
        queued = false;
        if (!applying) items.Remove(item); // while applying, the lowered flag voids the entry
    }

    /// <summary>Applies every listed change, also those listed while it runs.</summary>
    public void ApplyAll(Action<T> apply)
    {
        applying = true;
        try
        {
            // One broken object must not hold up the others.
            for (int i = 0; i < items.Count; i++)
            {
                try { apply(items[i]); } catch (Exception e) { Log.Exception(e); }
            }
        }
        finally { applying = false; }
        items.Clear();
    }
}
