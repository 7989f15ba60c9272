namespace TamsorGames.Platform;

/// <summary>The desktop systems whose conventions the game follows for its files and links.</summary>
public enum DesktopSystem { Linux, Windows, MacOS }

/// <summary>Where a desktop game keeps its files by the system's own convention (the local application data
/// folder): $XDG_DATA_HOME or ~/.local/share on Linux, %LOCALAPPDATA% on Windows, ~/Library/Application
/// Support on macOS. Worked out from the environment variables alone, so each system's rules can be checked
/// anywhere; a home that is missing or not an absolute path gives no folder rather than one under whatever
/// the working directory happens to be.</summary>
public static class UserDataFolder
{
    public const string AppFolderName = "TamsorGames";

    public readonly record struct Result(string? Folder, string? WhyNone);

    public static DesktopSystem Current =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux;

    /// <summary>This machine's folder.</summary>
    public static Result Find() => Find(Current, Environment.GetEnvironmentVariable);

    public static Result Find(DesktopSystem system, Func<string, string?> variable)
    {
        switch (system)
        {
            case DesktopSystem.Windows:
                if (Absolute(system, variable("LOCALAPPDATA")) is { } local) return Found(system, local, AppFolderName);
                if (Absolute(system, variable("USERPROFILE")) is { } profile) return Found(system, profile, "AppData", "Local", AppFolderName);
                return new Result(null, "neither LOCALAPPDATA nor USERPROFILE names a folder");
            case DesktopSystem.MacOS:
                if (Absolute(system, variable("HOME")) is { } macHome) return Found(system, macHome, "Library", "Application Support", AppFolderName);
                return new Result(null, "HOME names no folder");
            default:
                if (Absolute(system, variable("XDG_DATA_HOME")) is { } xdg) return Found(system, xdg, AppFolderName);
                if (Absolute(system, variable("HOME")) is { } home) return Found(system, home, ".local", "share", AppFolderName);
                return new Result(null, "neither XDG_DATA_HOME nor HOME names a folder");
        }
    }

    // Rooted by the named system's rules, not this machine's: "C:\Users" is relative to a Linux path API.
    static string? Absolute(DesktopSystem system, string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        bool rooted = system == DesktopSystem.Windows
            ? (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/') || path.StartsWith(@"\\", StringComparison.Ordinal)
            : path[0] == '/';
        return rooted ? path : null;
    }

    static Result Found(DesktopSystem system, string root, params string[] parts)
    {
        char separator = system == DesktopSystem.Windows ? '\\' : '/';
        var folder = root.TrimEnd('\\', '/');
        foreach (var part in parts) folder += separator + part;
        return new Result(folder, null);
    }
}
