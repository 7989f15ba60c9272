namespace TamsorGames;

/// <summary>A guide in the play area that copies the chosen axes of its target's position every physics
/// step; the other axes stay at 0.</summary>
public class ReferenceBar : TamsorBehaviour
{
    [Data] public Transform? target;
    [Data] public bool followX, followY, followZ;

    protected internal override void OnEnable() { }
    protected internal override void OnDisable() { }

    protected internal override void FixedUpdate()
    {
        if (target == null) return;
        var p = target.Position;
        Transform.Position = new Vector3(followX ? p.X : 0, followY ? p.Y : 0, followZ ? p.Z : 0);
    }
}
