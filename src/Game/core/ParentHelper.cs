namespace TamsorGames;

/// <summary>Developer aid: flattens a chain of single-child objects under <see cref="parent"/>, keeping
/// every moved object's world pose.</summary>
public class ParentHelper : TamsorBehaviour
{
    [Data] Transform? parent;

    [DevCommand("SetParent")]
    void SetParent()
    {
        if (parent == null || parent.ChildCount == 0)
        {
            PlatformLog.Warning($"SetParent on '{Name}' needs a parent with at least one child.");
            return;
        }
        var c = parent.GetChild(0);
        while (c.ChildCount == 1)
        {
            c = c.GetChild(0);
            c.SetParent(parent, worldPositionStays: true);
        }
    }
}
