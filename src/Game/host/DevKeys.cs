using TamsorGames.Platform.Input;

namespace TamsorGames;

/// <summary>Developer keys of a --dev run: F5 runs the save system's "Delete" command.</summary>
public sealed class DevKeys : Component
{
    protected internal override void Update()
    {
        if (!Engine.Keyboard.WasPressed(Key.F5)) return;
        var save = Tamsor.SystemContainer?.SaveSystem;
        if (save == null) return;
        DevCommands.Run(save, "Delete");
        PlatformLog.Info("Developer command: saved data deleted.");
    }
}
