using TamsorGames.Platform.UI;

namespace TamsorGames;

/// <summary>An invisible screen area that receives pointer hits, such as the touch relay's play area.</summary>
public class RaycastTargetUI : Graphic { }
