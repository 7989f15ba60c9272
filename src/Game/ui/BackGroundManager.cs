using System.Collections.Generic;
using System.Globalization;
using TamsorGames.Platform.Data;

namespace TamsorGames;

/// <summary>Colours the background by the player's progress: every <see cref="colorChangeLevelCount"/>
/// levels share one colour, and the list repeats once every colour has had its turn. The colour goes to the
/// background mesh, or to the colour the main camera clears the window to (<see cref="colorsCameraClear"/>),
/// once, when the component starts; each level copy carries its own, so a level looks the same however it
/// was reached.</summary>
public class BackGroundManager : TamsorBehaviour, IDataValidation
{
    [Data] public List<Color> backGroundColors = new();
    [Data] public MeshRenderer? renderer;
    [Data, Range(1, int.MaxValue)] public int colorChangeLevelCount = 5;
    [Data] public bool colorsCameraClear;

    protected internal override void Start() => SetColor();

    void SetColor()
    {
        var levels = Tamsor.SystemContainer?.LevelSystem;
        if (levels == null) return; // reported by the registry
        int n = backGroundColors?.Count ?? 0, k = colorChangeLevelCount;
        if (backGroundColors == null || n == 0 || k < 1 || (!colorsCameraClear && renderer?.Material == null))
        {
            PlatformLog.Error($"Background '{Name}': {(n == 0 ? NoColours : k < 1 ? $"colorChangeLevelCount is {k}" : "its renderer has no material")}");
            return;
        }
        int c = PlaceInCycle(levels.CurrentLevel, n, k);
        PlatformLog.Debug(c.ToString(CultureInfo.InvariantCulture));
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

    const string NoColours = "backGroundColors needs at least one colour";

    public IEnumerable<string> Validate()
    {
        if (backGroundColors == null || backGroundColors.Count == 0) yield return NoColours;
        if (renderer == null && !colorsCameraClear) yield return "renderer is not set, nor colorsCameraClear";
    }
}
