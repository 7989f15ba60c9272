namespace TamsorGames.Platform;

/// <summary>Marks a component field that scene and level data may set by its exact name, and that a
/// copy of the component carries over.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DataAttribute : Attribute { }

/// <summary>Class-level start-up priority: at launch, creation and start reactions run lowest first.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class StartupPriorityAttribute : Attribute
{
    public StartupPriorityAttribute(int priority) { Priority = priority; }
    public int Priority { get; }
}

/// <summary>A data value that each copy of a component must own (renderer materials), as opposed to a
/// shared asset.</summary>
public interface ICloneOnCopy
{
    object CloneForCopy();
}

/// <summary>The argument of a component's copy constructor. When a type has one, the template copier calls it
/// in place of the parameterless constructor; every data field is set from the source right after, so it may
/// leave unmade what a copy always replaces (a renderer's own material) rather than make it to be thrown away.</summary>
public sealed class ForCopy
{
    internal static readonly ForCopy Token = new();
    ForCopy() { }
}
