using System.Numerics;
using Dravimo.Engine;
using Dravimo.Engine.UI;

namespace Dravimo.Vehicles;

/// <summary>A line of help and the speed at the bottom of the sandbox screen.</summary>
public sealed class SandboxHelp : Behaviour
{
    public Text? label;
    private string shown = "";
    private string shownVehicle = "";
    private float sinceRefresh = float.PositiveInfinity;

    /// <summary>Seconds between refreshes of the speed read-out (building the line allocates).</summary>
    public const float RefreshInterval = 0.25f;

    public static SandboxHelp Create()
    {
        var canvas = UiFactory.CreateCanvas("Test Drive Help", 5);
        var text = UiFactory.CreateText(canvas.transform, "Help", "", 18, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(1240f, 34f));
        var rt = (RectTransform)text.transform;
        rt.anchorMin = new Vector2(0.5f, 0f);
        rt.anchorMax = new Vector2(0.5f, 0f);
        rt.pivot = new Vector2(0.5f, 0f);
        rt.anchoredPosition = new Vector2(0f, 12f);
        text.gameObject.AddComponent<Shadow>();
        var help = canvas.gameObject.AddComponent<SandboxHelp>();
        help.label = text;
        return help;
    }

    /// <summary>Shows the vehicle's name, speed and the keys (refreshed four times a second, and at once for a new vehicle).</summary>
    public void Show(string vehicle, CarController? car, TankController? tank, HelicopterController? heli)
    {
        if (label is null)
            return;
        sinceRefresh += Time.unscaledDeltaTime;
        if (sinceRefresh < RefreshInterval && vehicle == shownVehicle)
            return;
        sinceRefresh = 0f;
        shownVehicle = vehicle;
        var kmh = car?.speed ?? tank?.speed ?? heli?.speed ?? 0f;
        var line = heli is not null
            ? $"{vehicle}  {kmh:0} km/h   Tab next vehicle · W/S pitch · A/D turn · Space climb · Shift descend · R reset"
            : tank is not null
                ? $"{vehicle}  {kmh:0} km/h   Tab next vehicle · WASD drive · Q/E turret · H horn · R reset"
                : $"{vehicle}  {kmh:0} km/h  gear {(car?.currentGear < 0 ? "R" : car?.currentGear.ToString(System.Globalization.CultureInfo.InvariantCulture))}  NOS {car?.nitrous:0}   Tab next vehicle · WASD drive · Space handbrake · Shift boost · L lights · Z/X/C indicators · R reset";
        if (line == shown)
            return;
        shown = line;
        label.text = line;
    }
}
