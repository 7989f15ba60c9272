using System.Collections.Generic;
using System.Globalization;

namespace TamsorGames;

/// <summary>Colours the background by the player's progress: every <see cref="colorChangeLevelCount"/>
/// levels share one colour, and the list repeats once every colour has had its turn. The colour goes to the
/// background mesh, or to the colour the main camera clears the window to (<see cref="colorsCameraClear"/>),
/// once, when the component starts; each level copy carries its own, so a level looks the same however it
/// was reached.</summary>
public class BackGroundManager : TamsorBehaviour
{
    [Data] public List<Color> backGroundColors = new();
    [Data] public MeshRenderer renderer;
    [Data] public int colorChangeLevelCount = 5;
    [Data] public bool colorsCameraClear;

    protected internal override void Start() => SetColor();

    void SetColor()
    {
        var levels = Tamsor.SystemContainer?.LevelSystem;
        if (levels == null) return; // reported by the registry
        int n = backGroundColors?.Count ?? 0, k = colorChangeLevelCount;
        if (n == 0 || k < 1 || (!colorsCameraClear && renderer?.Material == null))
        {
            PlatformLog.Error($"Background '{Name}': {Validate() ?? "its renderer has no material"}");
            return;
        }
        int c = PlaceInCycle(levels.CurrentLevel, n, k);
        Log(c.ToString(CultureInfo.InvariantCulture));
        var colour = backGroundColors[(c - 1) / k];
        if (renderer?.Material != null) renderer.Material.Color = colour;
        if (colorsCameraClear && Camera.Main(Engine) is { } camera) camera.ClearColor = colour;
    }

    /// <summary>The level's place in the colour cycle, 1 .. n × k.</summary>
    static int PlaceInCycle(int level, int n, int k)
    {
        long cycle = (long)n * k;
        return (int)(((level - 1L) % cycle + cycle) % cycle) + 1;
    }

    /// <summary>Reported by the data loader; null when the background can be coloured.</summary>
    public string Validate()
    {
        var problems = new List<string>();
        if (backGroundColors == null || backGroundColors.Count == 0) problems.Add("backGroundColors needs at least one colour");
        if (colorChangeLevelCount < 1) problems.Add($"colorChangeLevelCount is {colorChangeLevelCount}, it must be 1 or more");
        if (renderer == null && !colorsCameraClear) problems.Add("renderer is not set, nor colorsCameraClear");
        return problems.Count == 0 ? null : string.Join("; ", problems);
    }
}
