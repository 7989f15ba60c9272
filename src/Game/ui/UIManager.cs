namespace TamsorGames;

/// <summary>Marks the object that groups the screens in the scene data; it has no behaviour.</summary>
public class UIManager : TamsorBehaviour { }
