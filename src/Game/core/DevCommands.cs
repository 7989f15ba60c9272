using System.Reflection;
using System.Runtime.ExceptionServices;

namespace TamsorGames;

/// <summary>Marks an operation that developers run by name (from a debug menu or the command line); the
/// game itself never calls it.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DevCommandAttribute : Attribute
{
    public DevCommandAttribute(string name) { Name = name; }
    public string Name { get; }
}

/// <summary>Runs the developer commands of a component by name.</summary>
public static class DevCommands
{
    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Runs the command of that name (base classes included); false, with a warning, when the
    /// component has none. The command's own error passes on to the caller.</summary>
    public static bool Run(Component component, string name)
    {
        for (var t = component.GetType(); t != null && t != typeof(Component); t = t.BaseType)
            foreach (var m in t.GetMethods(Declared))
                if (m.GetCustomAttribute<DevCommandAttribute>()?.Name == name && m.GetParameters().Length == 0)
                {
                    try { m.Invoke(component, null); }
                    catch (TargetInvocationException e) { ExceptionDispatchInfo.Capture(e.InnerException ?? e).Throw(); }
                    return true;
                }
        PlatformLog.Warning($"{component.GetType().Name} has no developer command \"{name}\".");
        return false;
    }
}
