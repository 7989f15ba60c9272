namespace TamsorGames;

/// <summary>A button opened and closed by moving it along world z: open at z = 0, each close pushes it
/// 1000 units further forward while it stays active.</summary>
public class RestartButton : BaseUIElement
{
    const float CLOSE_DISTANCE = 1000f;

    public override void Open()
    {
        if (screenRect == null) return;
        var t = screenRect.Transform;
        var p = t.Position;
        t.Position = new Vector3(p.X, p.Y, 0f);
    }

    public override void Close()
    {
        if (screenRect == null) return;
        var t = screenRect.Transform;
        t.Position += Vector3.UnitZ * CLOSE_DISTANCE;
    }

    // What a press does is the scene data's control binding; the element only makes sure input is reachable.
    public override void OnClick() => _ = inputSystem;
}
