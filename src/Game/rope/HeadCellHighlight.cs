namespace TamsorGames;

/// <summary>Shows where the rope's head is in depth: the cell of the play area it is in fades in, with the
/// three wall tiles in line with it (its shadows on the floor, the right wall and the back wall), and fades
/// out again as the head moves on. It sits on the play area and follows the head the level's rope carries.</summary>
public class HeadCellHighlight : TamsorBehaviour
{
    GameplayAreaController? area;
    Transform? head;
    internal GameplayAreaSingleGrid? current;

    protected internal override void OnEnable() => area = SceneObject.GetComponent<GameplayAreaController>();

    protected internal override void OnDisable()
    {
        current = null;
        base.OnDisable();
    }

    protected internal override void FixedUpdate()
    {
        if (area == null || area.areaGrids.Count == 0) return;
        if (head == null || !head.SceneObject.IsAlive) head = Engine.FindFirst<RealHead>()?.Transform;
        if (head == null) return;
        var cell = CellAt(head.Position);
        if (cell == current) return;
        current?.FadeOut();
        cell?.DoFadeIn();
        current = cell;
    }

    /// <summary>The cell whose unit box holds <paramref name="p"/>, or null outside the area.</summary>
    internal GameplayAreaSingleGrid? CellAt(Vector3 p)
    {
        const int N = GameplayAreaController.AREA_GROUND_EDGE_GRID_COUNT;
        // Cell centres sit on whole x and z from -4 to 4 and on y from 0.5 to 9.5.
        int x = (int)MathF.Round(p.X + 4f), layer = (int)MathF.Floor(p.Y), z = (int)MathF.Round(p.Z + 4f);
        if (x < 0 || x >= N || z < 0 || z >= N || layer < 0 || layer >= GameplayAreaController.AREA_HEIGHT_GRID_COUNT) return null;
        int index = (layer * N + z) * N + x;
        if (area == null) return null;
        return index < area.areaGrids.Count ? area.areaGrids[index] : null;
    }
}
