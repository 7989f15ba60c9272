using TamsorGames.Platform.UI;

namespace TamsorGames;

/// <summary>The ink left in a level that limits it: a bar under the level counter whose fill shrinks as the
/// strokes use the ink up and grows again when one is taken back. Levels without a limit show no bar.</summary>
public class InkBar : TamsorBehaviour
{
    [Data] public SceneObject? track;
    [Data] public ScreenRect? fill;

    float fullWidth = -1;
    // The level's drawing manager, looked up once per level: a search of the level's tree every frame
    // cost a rope level about a twentieth of its frame.
    LevelController? lookedUpIn;
    DrawingManager? drawing;

    protected internal override void Update()
    {
        if (track == null || fill == null) return;
        if (fullWidth < 0) fullWidth = fill.Size.X;
        var level = Tamsor.SystemContainer?.LevelSystem?.LiveLevel;
        if (level != lookedUpIn)
        {
            lookedUpIn = level;
            drawing = level?.SceneObject.GetComponentInChildren<DrawingManager>();
        }
        if (drawing is { IsAlive: false }) drawing = null;
        bool limited = drawing is { HasInkLimit: true };
        if (track.ActiveSelf != limited) track.SetActive(limited);
        if (drawing is { HasInkLimit: true }) fill.Size = new Vector2(fullWidth * drawing.InkLeftFraction, fill.Size.Y);
    }
}
