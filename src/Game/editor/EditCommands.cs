using System.Text.Json.Nodes;

namespace TamsorGames;

/// <summary>One change of a level's data tree; undoing it restores the tree exactly as it was.</summary>
public interface IEditCommand
{
    void Do(JsonObject tree);
    void Undo(JsonObject tree);
}

/// <summary>Sets a member of the root (<paramref name="Child"/> -1) or of one entry of its children; a null
/// value removes the member, so a value back at its template's default leaves the file.</summary>
public sealed class SetMember : IEditCommand
{
    readonly int child;
    readonly string key;
    readonly JsonNode? value; // null takes the member away
    JsonNode? old;
    bool had;

    public SetMember(int child, string key, JsonNode? value)
    {
        this.child = child;
        this.key = key;
        this.value = value;
    }

    public void Do(JsonObject tree)
    {
        var target = Target(tree, child);
        had = target.TryGetPropertyValue(key, out old);
        old = old?.DeepClone();
        Put(target, key, value?.DeepClone());
    }

    public void Undo(JsonObject tree) => Put(Target(tree, child), key, had ? old?.DeepClone() : null, remove: !had);

    static void Put(JsonObject target, string key, JsonNode? value, bool remove = false)
    {
        if (remove || value == null) { target.Remove(key); return; }
        // Replacing in place keeps the member where it was, so the file keeps its order.
        target[key] = value;
    }

    internal static JsonObject Target(JsonObject tree, int child) =>
        child < 0 ? tree : ChildrenOf(tree)[child] as JsonObject ?? throw new InvalidOperationException($"Child {child} of the level is not an object.");

    // A command changes a child only of a level that has children.
    internal static JsonArray ChildrenOf(JsonObject tree) =>
        tree["children"] as JsonArray ?? throw new InvalidOperationException("The level has no children.");
}

/// <summary>Puts a new entry among the root's children at <paramref name="index"/>.</summary>
public sealed class InsertChild : IEditCommand
{
    readonly int index;
    readonly JsonObject entry;

    public InsertChild(int index, JsonObject entry)
    {
        this.index = index;
        this.entry = entry;
    }

    public void Do(JsonObject tree)
    {
        if (tree["children"] is not JsonArray children) tree["children"] = children = new JsonArray();
        children.Insert(index, entry.DeepClone());
    }

    public void Undo(JsonObject tree) => SetMember.ChildrenOf(tree).RemoveAt(index);
}

/// <summary>Takes the entry at <paramref name="index"/> out of the root's children.</summary>
public sealed class RemoveChild : IEditCommand
{
    readonly int index;
    JsonNode? removed;

    public RemoveChild(int index) { this.index = index; }

    public void Do(JsonObject tree)
    {
        var children = SetMember.ChildrenOf(tree);
        removed = children[index]?.DeepClone();
        children.RemoveAt(index);
    }

    public void Undo(JsonObject tree) => SetMember.ChildrenOf(tree).Insert(index, removed?.DeepClone());
}

/// <summary>Several changes that are done, and undone, as one.</summary>
public sealed class CommandBatch : IEditCommand
{
    readonly IReadOnlyList<IEditCommand> commands;

    public CommandBatch(IReadOnlyList<IEditCommand> commands) { this.commands = commands; }

    public void Do(JsonObject tree)
    {
        foreach (var c in commands) c.Do(tree);
    }

    public void Undo(JsonObject tree)
    {
        for (int i = commands.Count - 1; i >= 0; i--) commands[i].Undo(tree);
    }
}

/// <summary>The changes made and undone, without limit.</summary>
public sealed class EditHistory
{
    readonly Stack<IEditCommand> done = new(), undone = new();

    public bool CanUndo => done.Count > 0;
    public bool CanRedo => undone.Count > 0;

    /// <summary>Records a change already done to the tree; the changes undone before it cannot be redone.</summary>
    public void Record(IEditCommand command)
    {
        done.Push(command);
        undone.Clear();
    }

    public bool Undo(JsonObject tree)
    {
        if (done.Count == 0) return false;
        var c = done.Pop();
        c.Undo(tree);
        undone.Push(c);
        return true;
    }

    public bool Redo(JsonObject tree)
    {
        if (undone.Count == 0) return false;
        var c = undone.Pop();
        c.Do(tree);
        done.Push(c);
        return true;
    }
}
