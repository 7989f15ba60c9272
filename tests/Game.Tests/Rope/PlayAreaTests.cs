/*
 * Checks the play area: the grid of cells and the three walls of tiles that GameplayAreaController
 * builds from templates, the lookup of neighbours, the fades, and HeadCellHighlight, which lights
 * the cell around the rope's head. The constructor makes the templates, hands them to the
 * controller and runs one step, so each test starts with a built area. Fades run on scene time, so
 * the tests let seconds pass before they read a material's alpha. ReferenceBar is checked here
 * too, on objects of its own.
 */
using System.Numerics;
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests.Rope;

/// <summary>
/// Cells are numbered along x first, then z, then layer: index = (layer * 9 + z) * 9 + x. One cell
/// along x is therefore 1, along z 9, and one layer 81. Addresses are given in the order x, layer,
/// z.
/// </summary>
public sealed class PlayAreaTests : IDisposable
{
    readonly RopeScene s = new();
    readonly GameplayAreaController area;

    public PlayAreaTests()
    {
        // Templates as a level gives them: a tile whose frame is a child renderer, a cell with a renderer.
        var tile = s.Engine.CreateTemplate("Tile");
        tile.AddComponent<MeshRenderer>().Material.Transparent = true;
        var frame = s.Engine.CreateTemplate("Frame", tile.Transform);
        var frameRenderer = frame.AddComponent<MeshRenderer>();
        // The frame's alpha of 0.6 is the level a tile's fade-in ends at, which the fade tests
        // compare with.
        frameRenderer.Material = new Material { Color = new Color(1, 1, 1, 0.6f), Transparent = true };
        tile.AddComponent<WallSingleGrid>().childRenderer = frameRenderer;
        var cell = s.Engine.CreateTemplate("Cell");
        // The cell's material starts at alpha 0, so the 0.25 read after a fade-in comes from the
        // fade and not from the template.
        cell.AddComponent<MeshRenderer>().Material = new Material { Color = new Color(1, 1, 1, 0), Transparent = true };
        cell.AddComponent<GameplayAreaSingleGrid>();
        area = s.Add("Area").AddComponent<GameplayAreaController>();
        // Both templates are set after the controller is added but before the first step, because
        // the area is built from them during that step.
        area.gameplayAreaSingleGridTemplate = cell.GetComponent<GameplayAreaSingleGrid>().Must();
        area.wallSingleGridTemplate = tile.GetComponent<WallSingleGrid>().Must();
        s.Steps(1);
    }

    public void Dispose() => s.Dispose();

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Enabling_BuildsEveryCellAndTile_UnderTheController()
    {
        // 9 x 9 cells in 10 layers make 810. The x and z walls have 9 x 10 tiles each and the
        // floor 9 x 9, and 810 + 90 + 81 + 90 = 1071 direct children.
        Assert.Equal(810, area.areaGrids.Count);
        Assert.Equal(90, area.xWall.Count);
        Assert.Equal(81, area.yWall.Count);
        Assert.Equal(90, area.zWall.Count);
        Assert.Equal(1071, area.Transform.ChildCount);
        Assert.All(area.areaGrids.Select((c, i) => (c, i)), p => Assert.Equal(p.i, p.c.GetGridIndex()));
        // Cells start hidden; a tile hides its own renderer and shows its frame.
        Assert.All(area.areaGrids, c => Assert.False(c.renderer.Must().Enabled));
        Assert.All(area.xWall.Concat(area.yWall).Concat(area.zWall), t => Assert.False(t.renderer.Must().Enabled));
        Assert.True(area.zWall[0].childRenderer.Must().Enabled);
    }

    [Fact]
    public void FirstAndLastCells_SitAtTheirCentres_LinkedToTheTilesInLine()
    {
        var first = area.areaGrids[0];
        // Cells are one unit wide and centred on whole numbers from -4 to 4 in x and z, with the
        // lowest layer's centre half a unit up. The walls stand half a unit past the last centres,
        // at 4.5, and the floor is at 0. A linked tile shares the cell's other two coordinates.
        AssertNear(new Vector3(-4, 0.5f, -4), first.Transform.Position);
        Assert.Equal(Vector3.Zero, first.GetGridAdress());
        AssertNear(new Vector3(4.5f, 0.5f, -4), first.xWallGrid.Must().Transform.Position);
        AssertNear(new Vector3(-4, 0, -4), first.yWallGrid.Must().Transform.Position);
        AssertNear(new Vector3(-4, 0.5f, 4.5f), first.zWallGrid.Must().Transform.Position);
        // The right wall faces along x, the floor up, the back wall along z.
        AssertNear(Vector3.UnitX, first.xWallGrid.Must().Transform.Forward);
        AssertNear(new Vector3(0, -1, 0), first.yWallGrid.Must().Transform.Forward);
        AssertNear(Vector3.UnitZ, first.zWallGrid.Must().Transform.Forward);

        var last = area.areaGrids[809];
        AssertNear(new Vector3(4, 9.5f, 4), last.Transform.Position);
        // Index 809 is (9 * 9 + 8) * 9 + 8, so x 8, layer 9, z 8, and its three tiles are the last
        // of their lists.
        Assert.Equal(new Vector3(8, 9, 8), last.GetGridAdress());
        Assert.Same(area.xWall[89], last.xWallGrid);
        Assert.Same(area.yWall[80], last.yWallGrid);
        Assert.Same(area.zWall[89], last.zWallGrid);
    }

    /// <summary>
    /// The expected -1 stands for no cell. Cell 80 is x 8, z 8 in the bottom layer: one to its
    /// right would be index 81, which exists but lies in the next layer, so an edge has to be found
    /// from the address and not from the list's range. Cell 100 (x 1, layer 1, z 2) has neighbours
    /// on all sides, so its empty results come from the direction alone.
    /// </summary>
    [Theory]
    [InlineData(0, InputDirections.left, -1)]
    [InlineData(0, InputDirections.back, -1)]
    [InlineData(0, InputDirections.down, -1)]
    [InlineData(0, InputDirections.right, 1)]
    [InlineData(0, InputDirections.forward, 9)]
    [InlineData(0, InputDirections.up, 81)]
    [InlineData(809, InputDirections.up, -1)]
    [InlineData(809, InputDirections.down, 728)]
    [InlineData(80, InputDirections.forward, -1)]
    [InlineData(80, InputDirections.right, -1)]
    [InlineData(80, InputDirections.left, 79)]
    [InlineData(100, InputDirections.leftDiagonal, -1)]
    [InlineData(100, InputDirections.rightDiagonal, -1)]
    [InlineData(100, InputDirections.nullDir, -1)]
    public void GetGridByInput_GivesTheNeighbour_OrNoneAtAnEdge(int from, InputDirections direction, int expected) =>
        Assert.Equal(expected, area.GetGridByInput(from, direction)?.GetGridIndex() ?? -1);

    [Fact]
    public void GetGridByInput_SkipsACellThatIsNotSuitable_AndGetMidGridIsCellTwelve()
    {
        area.areaGrids[1].isSuitable = false;
        Assert.Null(area.GetGridByInput(0, InputDirections.right));
        Assert.Same(area.areaGrids[12], area.GetMidGrid());
        // 12 = 1 * 9 + 3, so x 3, layer 0, z 1.
        Assert.Equal(new Vector3(3, 0, 1), area.GetMidGrid().GetGridAdress());
    }

    [Fact]
    public void FadingACellIn_ShowsItAndItsTiles_AndFadingOut_HidesThemAgain()
    {
        var cell = area.areaGrids[0];
        cell.DoFadeIn();
        Assert.True(cell.renderer.Must().Enabled);
        s.Seconds(0.08f);
        Assert.Equal(0f, cell.renderer.Must().Material.Alpha); // the 0.1 s pause comes first
        s.Seconds(0.3f);
        Assert.Equal(0.25f, cell.renderer.Must().Material.Alpha, 4);
        Assert.Equal(0.6f, cell.xWallGrid.Must().renderer.Must().Material.Alpha, 4);
        Assert.Equal(0.6f, cell.zWallGrid.Must().childRenderer.Must().Material.Alpha, 4);

        // Fading out switches the cell's renderer off at once, while the alpha still runs down to
        // 0 over the time that follows.
        cell.FadeOut();
        Assert.False(cell.renderer.Must().Enabled);
        s.Seconds(0.6f);
        Assert.Equal(0f, cell.renderer.Must().Material.Alpha, 4);
        Assert.Equal(0f, cell.yWallGrid.Must().childRenderer.Must().Material.Alpha, 4);
        Assert.False(cell.yWallGrid.Must().renderer.Must().Enabled);
        // Each tile's material is its own: the neighbour in line with no faded cell is untouched.
        Assert.Equal(0.6f, area.yWall[1].childRenderer.Must().Material.Alpha, 4);
    }

    [Fact]
    public void ReferenceBar_CopiesOnlyTheChosenAxesOfItsTarget()
    {
        var target = s.Add("Target", new Vector3(2, 3, 4));
        var bar = s.Add("Bar", new Vector3(9, 9, 9)).AddComponent<ReferenceBar>();
        bar.target = target.Transform;
        bar.followY = true;
        s.Steps(2);
        // The axes that are not followed come out as 0, not as the bar's own 9.
        Assert.Equal(new Vector3(0, 3, 0), bar.Transform.Position);
    }

    // Where the rope's head goes, the cell around it and its three tiles light up; the ones it left go dark.
    [Theory]
    [InlineData(4f, 0.5f, 0f, 8, 0, 4)]       // the rope's head at rest, on the floor at the right wall
    [InlineData(-4f, 0.5f, -4f, 0, 0, 0)]     // the front corner
    [InlineData(0.4f, 3.9f, 2.6f, 4, 3, 7)]   // lifted and led back: rounded to the nearest cell in x and z
    [InlineData(4.4f, 9.9f, 4.4f, 8, 9, 8)]   // the top far corner
    public void TheHeadsCell_AndItsThreeTiles_FadeIn_AndTheOldOnesFadeOut(float x, float y, float z, int cx, int layer, int cz)
    {
        area.SceneObject.AddComponent<HeadCellHighlight>();
        var head = s.Add("Head", new Vector3(-2, 0.5f, -2));
        head.AddComponent<RealHead>();
        s.Seconds(0.4f);
        // The head at (-2, 0.5, -2) lies in x 2, layer 0, z 2, because adding 4 to x or z gives
        // the cell number. That is index 20.
        var start = area.areaGrids[(0 * 9 + 2) * 9 + 2];
        Assert.True(start.renderer.Must().Enabled);
        Assert.Equal(0.25f, start.renderer.Must().Material.Alpha, 3);
        Assert.Equal(0.6f, start.yWallGrid.Must().childRenderer.Must().Material.Alpha, 3);

        head.Transform.Position = new Vector3(x, y, z);
        s.Seconds(0.2f);
        // The old cell is hidden at once; its tiles are on their way out.
        Assert.False(start.renderer.Must().Enabled);
        // The x tile depends on layer and z. The rows all leave z 2, so this tile is not shared
        // with the new cell and must be partway out; a row that kept layer 0 and z 2 would fail
        // here.
        Assert.InRange(start.xWallGrid.Must().childRenderer.Must().Material.Alpha, 0.01f, 0.59f);
        s.Seconds(0.6f);
        // For the head at (0.4, 3.9, 2.6): x 4.4 rounds to 4, z 6.6 rounds to 7, and height 3.9
        // lies in layer 3, so the index is (3 * 9 + 7) * 9 + 4 = 310.
        var cell = area.areaGrids[(layer * 9 + cz) * 9 + cx];
        Assert.Equal(new Vector3(cx, layer, cz), cell.GetGridAdress());
        Assert.True(cell.renderer.Must().Enabled);
        Assert.Equal(0.25f, cell.renderer.Must().Material.Alpha, 3);
        foreach (var tile in new[] { cell.xWallGrid, cell.yWallGrid, cell.zWallGrid })
            Assert.Equal(0.6f, tile.Must().childRenderer.Must().Material.Alpha, 3);
        // The old tiles are out, all but a tile the two cells share.
        foreach (var tile in new[] { start.xWallGrid, start.yWallGrid, start.zWallGrid }.Except(new[] { cell.xWallGrid, cell.yWallGrid, cell.zWallGrid }))
            Assert.Equal(0f, tile.Must().childRenderer.Must().Material.Alpha, 3);
        Assert.Equal(1, area.areaGrids.Count(c => c.renderer.Must().Enabled));
    }

    [Fact]
    public void AHeadOutsideTheArea_LightsNoCell()
    {
        var highlight = area.SceneObject.AddComponent<HeadCellHighlight>();
        var head = s.Add("Head", new Vector3(0, 0.5f, 0));
        head.AddComponent<RealHead>();
        // The head rests inside the area first, so that the empty result below comes from leaving
        // it, not from a highlight that had yet to run.
        s.Seconds(0.4f);
        head.Transform.Position = new Vector3(0, 0.5f, -5f); // in front of the area, past the floor's edge
        s.Seconds(0.8f);
        Assert.Null(highlight.current);
        Assert.DoesNotContain(area.areaGrids, c => c.renderer.Must().Enabled);
    }
}
