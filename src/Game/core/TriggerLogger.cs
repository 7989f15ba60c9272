using TamsorGames.Platform.Physics3D;

namespace TamsorGames;

/// <summary>Development aid: with the developer keys on (--dev), logs "trig" whenever a collider enters the
/// trigger on its object, to check a trigger volume's placement in a level; otherwise it stays quiet.</summary>
public class TriggerLogger : Component, ITriggerEnter3DHandler
{
    /// <summary>Set by the host from --dev.</summary>
    public static bool DevMode { get; set; }

    public void OnTriggerEnter3D(Collider3D other)
    {
        if (DevMode) PlatformLog.Info("trig");
    }
}
