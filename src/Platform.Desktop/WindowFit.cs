namespace TamsorGames.Platform.Desktop;

/// <summary>Where the window opens: the size asked for, or the one remembered, made to fit the screen it
/// opens on (shrunk with its shape kept, never below <see cref="MinWidth"/> x <see cref="MinHeight"/>), at
/// the remembered place when that still lies on a screen, else in the middle of the screen. Remembered
/// values come from a file and may be anything: off every screen, zero, negative or huge.</summary>
public static class WindowFit
{
    public const int MinWidth = 270, MinHeight = 480;
    /// <summary>Kept free below and above the window on its screen: its title bar and the desktop's panels.</summary>
    public const int ScreenMargin = 32;

    /// <summary>A screen's area in desktop pixels.</summary>
    public readonly record struct Screen(int X, int Y, int Width, int Height)
    {
        public bool Contains(long x, long y) => x >= X && x < (long)X + Width && y >= Y && y < (long)Y + Height;
    }

    /// <param name="width">The size asked for (the default or the command line's).</param>
    /// <param name="remembered">The last run's placement, or null.</param>
    /// <param name="screens">Every screen; <paramref name="current"/> is the one the window opened on.</param>
    public static WindowPlacement Fit(int width, int height, WindowPlacement? remembered, IReadOnlyList<Screen> screens, int current)
    {
        if (screens.Count == 0) return new WindowPlacement(0, 0, Math.Max(width, MinWidth), Math.Max(height, MinHeight));
        var screen = screens[Math.Clamp(current, 0, screens.Count - 1)];
        long w = width, h = height;
        if (remembered is { } r)
        {
            if (r.Width >= MinWidth && r.Height >= MinHeight) { w = r.Width; h = r.Height; }
            // The screen under the middle of the window's top edge, where its title bar is.
            long topX = (long)r.X + w / 2;
            foreach (var s in screens)
                if (s.Contains(topX, r.Y)) { screen = s; break; }
        }
        long roomW = Math.Max(screen.Width, MinWidth), roomH = Math.Max(screen.Height - 2L * ScreenMargin, MinHeight);
        if (w > roomW || h > roomH)
        {
            double scale = Math.Min(roomW / (double)w, roomH / (double)h);
            w = (long)Math.Floor(w * scale);
            h = (long)Math.Floor(h * scale);
        }
        w = Math.Max(w, MinWidth);
        h = Math.Max(h, MinHeight);
        long x = screen.X + (screen.Width - w) / 2, y = screen.Y + (screen.Height - h) / 2;
        if (remembered is { } at && screen.Contains((long)at.X + w / 2, at.Y))
        {
            // Kept where it was, moved only as far as it takes to lie wholly on its screen.
            x = Math.Clamp(at.X, screen.X, Math.Max(screen.X, (long)screen.X + screen.Width - w));
            y = Math.Clamp(at.Y, screen.Y, Math.Max(screen.Y, (long)screen.Y + screen.Height - h));
        }
        return new WindowPlacement((int)x, (int)y, (int)w, (int)h);
    }
}
