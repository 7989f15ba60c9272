using System.Collections.Concurrent;
using System.Reflection;

namespace TamsorGames.Platform;

/// <summary>Per-type facts the engine needs: which reactions a type overrides, its start-up priority,
/// its data fields and a fast factory.</summary>
public sealed class ComponentTypeInfo
{
    static readonly ConcurrentDictionary<Type, ComponentTypeInfo> cache = new();

    public static ComponentTypeInfo Of(Type t) => cache.GetOrAdd(t, static t => new ComponentTypeInfo(t));

    public Type Type { get; }
    public bool HasUpdate { get; }
    public bool HasFixedUpdate { get; }
    public int StartupPriority { get; }

    /// <summary>Fields that data may set, by exact code name, base classes first.</summary>
    public IReadOnlyList<FieldInfo> DataFields { get; }
    public FieldInfo? DataField(string name) => DataFields.FirstOrDefault(f => f.Name == name);

    internal readonly Func<Component>? Create;
    /// <summary>The copy constructor (taking <see cref="ForCopy"/>) where the type has one, else <see cref="Create"/>.</summary>
    internal readonly Func<Component>? CreateForCopy;
    internal Action<Component, Component, TemplateCopier>? copyData;
    internal int copies;      // copies made with copyData so far

    ComponentTypeInfo(Type t)
    {
        Type = t;
        HasUpdate = Overrides(t, "Update");
        HasFixedUpdate = Overrides(t, "FixedUpdate");
        StartupPriority = t.GetCustomAttribute<StartupPriorityAttribute>(false)?.Priority ?? 0;
        var fields = new List<FieldInfo>();
        var chain = new List<Type>();
        for (var b = t; b != null && b != typeof(Component); b = b.BaseType) chain.Add(b);
        chain.Reverse();
        foreach (var b in chain)
            foreach (var f in b.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.IsDefined(typeof(DataAttribute), false))
                {
                    if (f.IsInitOnly) throw new InvalidOperationException($"Data field {t.Name}.{f.Name} must not be readonly.");
                    fields.Add(f);
                }
        DataFields = fields;
        if (!t.IsAbstract && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null)
            Create = () => (Component)Activator.CreateInstance(t, nonPublic: true)!; // null only for Nullable<T>
        CreateForCopy = Create;
        var copyConstructor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, new[] { typeof(ForCopy) });
        if (!t.IsAbstract && copyConstructor != null)
        {
            var invoker = ConstructorInvoker.Create(copyConstructor);
            CreateForCopy = () => (Component)invoker.Invoke(ForCopy.Token);
        }
    }

    static bool Overrides(Type t, string name)
    {
        // Finds the most derived version, so an override inherited from an intermediate class
        // counts too.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
