namespace TamsorGames;

/// <summary>The game's sound effects, played by name through <see cref="GameServices.PlaySound"/>. The pen has
/// its own continuous voice (<see cref="SoundCues"/>).</summary>
public enum GameSound
{
    /// <summary>A screen control is clicked.</summary>
    Click,
    /// <summary>The check icon drops the drawn shapes.</summary>
    Drop,
    EnemyHit,
    InnocentHit,
    Win,
    Lose,
    /// <summary>A swipe steers the rope's head.</summary>
    RopeSwipe,
    /// <summary>The check icon releases the rope level's object.</summary>
    RopeRelease,
}
