using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace TamsorGames.Platform;

/// <summary>A node of the scene or of a template: a name, an active flag, a physics layer, one
/// transform and an ordered list of components.</summary>
public sealed class SceneObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;
    int layer;
    internal bool dead;
    internal SceneObject? copyTarget; // set only while a copy of this object's tree is being made
    internal long id;

    internal SceneObject(Engine engine, string name, bool inScene)
    {
        Engine = engine;
        Name = name ?? "";
        InScene = inScene;
        Transform = new Transform(this);
        id = engine?.NextId() ?? 0;
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public Transform Transform { get; }

    /// <summary>False for templates and everything under them: they never receive reactions.</summary>
    public bool InScene { get; }
    public bool IsAlive => !dead;
    public IReadOnlyList<Component> Components => components;

    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0..31.");
            if (layer == value) return;
            layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when <see cref="Layer"/> changes; physics adapters refilter on it.</summary>
    public event Action<SceneObject>? LayerChanged;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject.activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        CheckAlive();
        if (activeSelf == value) return;
        bool before = ActiveInHierarchy;
        activeSelf = value;
        Engine?.OnActiveChanged(this, before);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.");
        return AddComponent((Component)Activator.CreateInstance(type, true)!); // null only for Nullable<T>
    }

    /// <summary>Adds a component that was constructed but not yet attached. Its creation and enable
    /// reactions run at once when the object is active in a started scene.</summary>
    public Component AddComponent(Component c)
    {
        CheckAlive();
        if (c.owner != null) throw new InvalidOperationException("Component already belongs to an object.");
        c.owner = this;
        components.Add(c);
        Engine?.OnComponentAdded(c);
        return c;
    }

    internal void SetLayerRaw(int l) => layer = l;
    internal void SetActiveRaw(bool a) => activeSelf = a;
    internal void AddComponentRaw(Component c) { c.owner = this; components.Add(c); }
    internal void RemoveComponentRaw(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        CheckAlive();
        foreach (var c in components) if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? result) where T : class => (result = GetComponent<T>()) != null;

    public List<T> GetComponents<T>(List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        foreach (var c in components) if (c is T t) results.Add(t);
        return results;
    }

    /// <summary>First component of type T on this object or its nearest parent that has one.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var c in o.components)
                if (c is T r && (includeInactive || c.Enabled)) return r;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    static T? FindInChildren<T>(SceneObject o, bool includeInactive) where T : class
    {
        if (!includeInactive && !o.activeSelf) return null;
        foreach (var c in o.components)
            if (c is T r && (includeInactive || c.Enabled)) return r;
        foreach (var child in o.Transform.Children)
        {
            var r = FindInChildren<T>(child.SceneObject, includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Components of type T on this object and all its descendants, depth first in child order.
    /// Without <paramref name="includeInactive"/>, inactive objects and disabled components are skipped.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        if (includeInactive || ActiveInHierarchy) CollectInChildren(this, includeInactive, results);
        return results;
    }

    static void CollectInChildren<T>(SceneObject o, bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !o.activeSelf) return;
        foreach (var c in o.components)
            if (c is T r && (includeInactive || c.Enabled)) results.Add(r);
        var children = o.Transform.Children; // by index: a foreach over the interface would allocate
        for (int i = 0; i < children.Count; i++) CollectInChildren(children[i].SceneObject, includeInactive, results);
    }

    /// <summary>Descendant by name, depth first; a path "a/b/c" walks named children.</summary>
    public SceneObject? FindChild(string path)
    {
        var cur = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in cur.Transform.Children) if (c.SceneObject.Name == part) { next = c.SceneObject; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    internal void CheckAlive()
    {
        if (dead) throw new InvalidOperationException($"The scene object '{Name}' has been destroyed and cannot be used.");
    }

    public override string ToString() => $"SceneObject({Name})";
}
