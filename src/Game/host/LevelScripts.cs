using TamsorGames.Platform.Data;

namespace TamsorGames;

/// <summary>What the players of a level's scripts (the autoplay bot, the Show me ghost) look up alike: the
/// loaded data of the level in play, and the control a script's click names.</summary>
static class LevelScripts
{
    /// <summary>The level in play among <paramref name="levels"/>, by its template's name; null when unknown.</summary>
    public static LevelData? InPlay(IReadOnlyDictionary<string, LevelData>? levels)
    {
        var system = Tamsor.SystemContainer?.LevelSystem;
        var template = system?.PinnedTemplate ?? system?.levelExecutioner?.GetLevel(system.CurrentLevel - 1);
        if (template == null || levels == null) return null;
        return levels.TryGetValue(template.SceneObject.Name, out var d) ? d : null;
    }

    /// <summary>Named targets of the scripts are screen controls found by the operation they call.</summary>
    public static string OperationOf(string target) => target switch
    {
        "check" => "OnLevelEndBegin",
        "next" => "NextLevel",
        "retry" => "RestartLevel",
        _ => target,
    };
}
