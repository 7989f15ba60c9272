namespace TamsorGames;

/// <summary>Development aid of the 3D test scene's stress case: fades in every cell of the play areas in the
/// level once they are built (which also fades in the tiles in line with them).</summary>
public class ShowAllCells : TamsorBehaviour
{
    protected internal override void Start()
    {
        foreach (var area in SceneObject.GetComponentsInChildren<GameplayAreaController>())
            foreach (var cell in area.areaGrids) cell.DoFadeIn();
    }
}
