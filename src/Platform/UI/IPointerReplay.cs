namespace TamsorGames.Platform.UI;

/// <summary>A pointer that plays back prepared samples, one per frame. The event system advances it
/// just before it reads the frame's sample.</summary>
public interface IPointerReplay : IPointerDevice
{
    void NextFrame();
}
