using TamsorGames.Platform.Data;

namespace TamsorGames;

/// <summary>Dresses a stick figure for its role, read from its <see cref="StickmanController"/>: enemies
/// red with horns, an angry brow and a frown; innocents calm blue with a round head and a smile. The role
/// alone decides, so a level only says which figure is which and can never show one dressed as the other.</summary>
public class StickFigureLook : Component, IDataValidation
{
    [Data] public Color enemyColor = new(0.85f, 0.28f, 0.28f);
    [Data] public Color innocentColor = new(0.23f, 0.56f, 0.85f);
    /// <summary>Limbs and head, tinted with the role's colour.</summary>
    [Data] public PolylineRenderer[]? bodyLines;
    [Data] public MeshRenderer[]? bodyMeshes;
    /// <summary>Shown only on enemies (horns, brow, frown) or only on innocents (smile).</summary>
    [Data] public SceneObject[]? enemyParts;
    [Data] public SceneObject[]? innocentParts;

    protected internal override void OnEnable()
    {
        var figure = SceneObject.GetComponent<StickmanController>();
        bool enemy = figure == null || figure.IsEnemy();
        var color = enemy ? enemyColor : innocentColor;
        if (bodyLines != null)
            foreach (var line in bodyLines) if (line != null) line.Color = color;
        if (bodyMeshes != null)
            foreach (var mesh in bodyMeshes) if (mesh?.Material != null) mesh.Material.Color = color;
        Show(enemyParts, enemy);
        Show(innocentParts, !enemy);
    }

    static void Show(SceneObject[]? parts, bool visible)
    {
        if (parts == null) return;
        foreach (var part in parts)
            if (part != null && part.IsAlive && part.ActiveSelf != visible) part.SetActive(visible);
    }

    public IEnumerable<string> Validate()
    {
        if (SceneObject.GetComponent<StickmanController>() == null)
            yield return "no StickmanController on the same object: the look cannot tell enemies from innocents";
    }
}
