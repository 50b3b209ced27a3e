using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>
/// The stored steering-input choice: "ControllerType" 0 = keys (on-screen or keyboard), anything else = tilt
/// steering. A car reads it when it is created; a tank every frame.
/// </summary>
public static class ControllerTypeSetting
{
    /// <summary>The stored key's name.</summary>
    public const string Key = "ControllerType";

    /// <summary>True when the stored choice is tilt steering (any value but 0; absent counts as 0).</summary>
    public static bool TiltSelected => PlayerPrefs.GetInt(Key, 0) != 0;
}
