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
