namespace TamsorGames;

/// <summary>Development level root: names its copy after its id and the level number it is played as.</summary>
public class TestLevel : LevelController
{
    [Data] public string? id;

    // The level system stores the new number before it makes the copy, so it is already current here.
    protected internal override void OnEnable()
    {
        var levels = Tamsor.SystemContainer?.LevelSystem;
        if (levels == null) return;
        SceneObject.Name = id + "Level" + levels.CurrentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
