namespace TamsorGames;

/// <summary>Marks a canvas object in the scene data; it has no behaviour.</summary>
public class CanvasController : TamsorBehaviour { }
