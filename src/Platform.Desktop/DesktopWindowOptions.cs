namespace TamsorGames.Platform.Desktop;

/// <summary>How the game window opens.</summary>
public sealed class DesktopWindowOptions
{
    public string Title = "Tamsor Games";
    public int Width = 540;
    public int Height = 960;
    public bool Resizable = true;
    /// <summary>Open at exactly <see cref="Width"/> x <see cref="Height"/> (a size asked for by name): not
    /// fitted to the screen, no remembered placement used.</summary>
    public bool ExactSize;
    /// <summary>The last run's placement, fitted to the screens as they are now.</summary>
    public WindowPlacement? Remembered;
    /// <summary>Asks for 4x multisampling on a hardware renderer (a software one draws single-sampled);
    /// drivers without it simply ignore the request.</summary>
    public bool Multisample = true;
    /// <summary>Frames as fast as they come: no vertical sync and no 60 fps cap (for measuring frame cost).</summary>
    public bool Uncapped;
    /// <summary>When set, each frame advances the game by this many seconds however long it really took, so a
    /// run whose frames are all saved plays back at an even pace.</summary>
    public float? FixedFrameSeconds;
}
