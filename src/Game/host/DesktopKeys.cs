using Raylib_cs;

namespace TamsorGames;

/// <summary>Connects the window's keyboard to the game's key seams (Escape for settings, A and D for the
/// pool tester, F5 for the developer delete command).</summary>
public static class DesktopKeys
{
    public static void Install()
    {
        SettingsPanelKey.EscapePressed = () => Raylib.IsKeyPressed(KeyboardKey.Escape);
        PoolTester.KeyHeld = c => char.ToUpperInvariant(c) switch
        {
            'A' => Raylib.IsKeyDown(KeyboardKey.A),
            'D' => Raylib.IsKeyDown(KeyboardKey.D),
            _ => false,
        };
        DevKeys.DeletePressed = () => Raylib.IsKeyPressed(KeyboardKey.F5);
    }
}

/// <summary>Developer keys of a --dev run: F5 runs the save system's "Delete" command.</summary>
public sealed class DevKeys : Component
{
    public static Func<bool> DeletePressed { get; set; }

    protected internal override void Update()
    {
        if (DeletePressed?.Invoke() != true) return;
        var save = Tamsor.SystemContainer?.SaveSystem;
        if (save == null) return;
        DevCommands.Run(save, "Delete");
        PlatformLog.Info("Developer command: saved data deleted.");
    }
}
