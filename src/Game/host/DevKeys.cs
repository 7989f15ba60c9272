using TamsorGames.Platform.Input;

namespace TamsorGames;

/// <summary>Developer keys of a --dev run: F5 runs the save system's "Delete" command; F6 runs
/// "SetAxisParents" on every rope of the level, giving its bones their shared reference parents.</summary>
public sealed class DevKeys : Component
{
    protected internal override void Update()
    {
        if (Engine.Keyboard.WasPressed(Key.F5)) DeleteSave();
        if (Engine.Keyboard.WasPressed(Key.F6)) SetRopeAxisParents();
    }

    static void DeleteSave()
    {
        var save = Tamsor.SystemContainer?.SaveSystem;
        if (save == null) return;
        DevCommands.Run(save, "Delete");
        PlatformLog.Info("Developer command: saved data deleted.");
    }

    void SetRopeAxisParents()
    {
        var helpers = Engine.FindAll<RopeAxisHelper>();
        foreach (var helper in helpers) DevCommands.Run(helper, "SetAxisParents");
        PlatformLog.Info($"Developer command: bone parents set on {helpers.Count} rope(s).");
    }
}
