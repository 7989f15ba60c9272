using System.Collections.Generic;

namespace TamsorGames;

/// <summary>The play area of a rope level: 810 cells (9 x 10 x 9) bounded by a floor, a right wall and a
/// back wall of 261 tiles, all copied from two templates in the frame the controller is enabled. Each cell
/// knows the tile on each wall in line with it, and the controller answers neighbour lookups by direction.</summary>
public class GameplayAreaController : TamsorBehaviour
{
    // The constants' names are the ones the level design uses, upper case with underscores.
#pragma warning disable CA1707
    public const int AREA_GROUND_EDGE_GRID_COUNT = 9;
    public const int AREA_HEIGHT_GRID_COUNT = 10;
#pragma warning restore CA1707
    const int LAYER_CELLS = AREA_GROUND_EDGE_GRID_COUNT * AREA_GROUND_EDGE_GRID_COUNT;
    const int MID_GRID_INDEX = 12;

    [Data, Required] public GameplayAreaSingleGrid gameplayAreaSingleGridTemplate = null!; // the loader refuses data without it
    [Data, Required] public WallSingleGrid wallSingleGridTemplate = null!; // the loader refuses data without it

    internal List<GameplayAreaSingleGrid> areaGrids = new();
    internal List<WallSingleGrid> xWall = new();
    internal List<WallSingleGrid> yWall = new();
    internal List<WallSingleGrid> zWall = new();

    protected internal override void OnEnable() => InitArea();

    // Nothing to undo: the copies stay as children and go with the level.
    protected internal override void OnDisable() { }

    public void InitArea()
    {
        const int N = AREA_GROUND_EDGE_GRID_COUNT;
        areaGrids = new List<GameplayAreaSingleGrid>(N * N * AREA_HEIGHT_GRID_COUNT);
        xWall = new List<WallSingleGrid>(N * AREA_HEIGHT_GRID_COUNT);
        yWall = new List<WallSingleGrid>(N * N);
        zWall = new List<WallSingleGrid>(N * AREA_HEIGHT_GRID_COUNT);
        var rightWall = MathEx.Euler(0, 90, 0);
        var floor = MathEx.Euler(90, 0, 0);
        for (int l = 0; l < AREA_HEIGHT_GRID_COUNT; l++)
            for (int z = 0; z < N; z++)
                xWall.Add(Copy(wallSingleGridTemplate, new Vector3(4.5f, l + 0.5f, z - 4), rightWall));
        for (int z = 0; z < N; z++)
            for (int x = 0; x < N; x++)
                yWall.Add(Copy(wallSingleGridTemplate, new Vector3(x - 4, 0, z - 4), floor));
        for (int l = 0; l < AREA_HEIGHT_GRID_COUNT; l++)
            for (int x = 0; x < N; x++)
                zWall.Add(Copy(wallSingleGridTemplate, new Vector3(x - 4, l + 0.5f, 4.5f), Quaternion.Identity));
        for (int l = 0; l < AREA_HEIGHT_GRID_COUNT; l++)
            for (int z = 0; z < N; z++)
                for (int x = 0; x < N; x++)
                {
                    var cell = Copy(gameplayAreaSingleGridTemplate, new Vector3(x - 4, l + 0.5f, z - 4), Quaternion.Identity);
                    cell.InitGrid(areaGrids.Count, new Vector3(x, l, z), xWall[l * N + z], yWall[z * N + x], zWall[l * N + x]);
                    areaGrids.Add(cell);
                }
    }

    T Copy<T>(T template, Vector3 position, Quaternion rotation) where T : Component
    {
        var copy = Engine.Instantiate(template.SceneObject, position, rotation, Transform);
        return copy.GetComponent<T>() ?? throw new InvalidOperationException($"The copy of {template.Name} lost its {typeof(T).Name}.");
    }

    /// <summary>The neighbour of a cell in a direction, or null at an edge, past either end, for a direction
    /// without an axis, or when that cell is not suitable.</summary>
    public GameplayAreaSingleGrid? GetGridByInput(int referenceGrid, InputDirections inputDirection)
    {
        const int N = AREA_GROUND_EDGE_GRID_COUNT;
        int step;
        switch (inputDirection)
        {
            case InputDirections.left: if (referenceGrid % N == 0) return null; step = -1; break;
            case InputDirections.right: if (referenceGrid % N == N - 1) return null; step = 1; break;
            // Up and down have no edge test of their own: the ends of the list stop them.
            case InputDirections.up: step = LAYER_CELLS; break;
            case InputDirections.down: step = -LAYER_CELLS; break;
            case InputDirections.forward: if (referenceGrid % LAYER_CELLS > LAYER_CELLS - N - 1) return null; step = N; break;
            case InputDirections.back: if (referenceGrid % LAYER_CELLS < N) return null; step = -N; break;
            default: return null;
        }
        int index = referenceGrid + step;
        if (index < 0 || index >= areaGrids.Count) return null;
        var cell = areaGrids[index];
        return cell.IsGridSuitable() ? cell : null;
    }

    /// <summary>The cell at index 12 (X 3, layer 0, Z 1).</summary>
    public GameplayAreaSingleGrid GetMidGrid() => areaGrids[MID_GRID_INDEX];
}
