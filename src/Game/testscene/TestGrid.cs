namespace TamsorGames;

/// <summary>Development aid of the 3D test scene: builds the rope levels' play area under itself, 261 wall
/// tiles (right wall, floor, back wall) and 810 cells, from two templates. The cells start hidden, as the
/// game starts them, unless <see cref="showCells"/> asks for all of them (the drawing stress case).</summary>
public class TestGrid : TamsorBehaviour
{
    const int EDGE = 9, LAYERS = 10;

    [Data] public MeshRenderer tileTemplate;
    [Data] public MeshRenderer cellTemplate;
    [Data] public bool showCells;

    bool built;

    protected internal override void OnEnable()
    {
        if (built || tileTemplate == null || cellTemplate == null) return;
        built = true;
        for (int l = 0; l < LAYERS; l++)
            for (int z = 0; z < EDGE; z++) Place(tileTemplate, new Vector3(4.5f, l + 0.5f, z - 4), new Vector3(0, 90, 0), true);
        for (int z = 0; z < EDGE; z++)
            for (int x = 0; x < EDGE; x++) Place(tileTemplate, new Vector3(x - 4, 0, z - 4), new Vector3(90, 0, 0), true);
        for (int l = 0; l < LAYERS; l++)
            for (int x = 0; x < EDGE; x++) Place(tileTemplate, new Vector3(x - 4, l + 0.5f, 4.5f), Vector3.Zero, true);
        for (int l = 0; l < LAYERS; l++)
            for (int z = 0; z < EDGE; z++)
                for (int x = 0; x < EDGE; x++) Place(cellTemplate, new Vector3(x - 4, l + 0.5f, z - 4), Vector3.Zero, showCells);
    }

    protected internal override void OnDisable() { }

    void Place(MeshRenderer template, Vector3 position, Vector3 euler, bool shown)
    {
        var copy = Engine.Instantiate(template.SceneObject, position, MathEx.Euler(euler), Transform);
        copy.GetComponent<MeshRenderer>().Enabled = shown;
    }
}
