using TamsorGames.Platform.Physics3D;

namespace TamsorGames;

/// <summary>Development aid: logs "trig" whenever a collider enters the trigger on its object, to check a
/// trigger volume's placement in a level.</summary>
public class TriggerLogger : Component, ITriggerEnter3DHandler
{
    public void OnTriggerEnter3D(Collider3D other) => PlatformLog.Info("trig");
}
