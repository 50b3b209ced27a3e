using Dravimo.Engine;

namespace Dravimo.Game.UI;

/// <summary>A per-vehicle camera distance, height and reverse-camera switch kept with older vehicle set-ups; the chase camera reads the vehicle package's configuration instead.</summary>
public sealed class ZRK_VehicleCameraConfig : Behaviour
{
    public float distance = 10f;
    public float height = 5f;
    public bool reverseCam = true;
}
