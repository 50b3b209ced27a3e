using System.Globalization;
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Engine.UI;

namespace Dravimo.Game.UI;

/// <summary>
/// A row of the controls screen that sets one number of a player's bindings with a slider: the gamepad stick's dead
/// zone (how far the stick moves before the car answers) or the steering sensitivity (how fast the steering keys
/// turn the wheel). The row is one control: focused, left and right step the value; its label says the value.
/// </summary>
public sealed class ControlsSlider : Behaviour
{
    public enum Setting
    {
        DeadZone,
        Sensitivity,
    }

    /// <summary>The dead zone's range and step (fractions of the stick's travel).</summary>
    public const float DeadZoneMax = 0.5f, DeadZoneStep = 0.05f;

    /// <summary>The sensitivity's range and step (units per second the keys move the steering).</summary>
    public const float SensitivityMin = 0.5f, SensitivityMax = 10f, SensitivityStep = 0.5f;

    public int player = 1;
    public Setting setting;
    public Slider? slider;
    public Text? label;

    /// <summary>Called with the slider's new value when the player moves it.</summary>
    public Action<ControlsSlider, float>? changed;

    public static ControlsSlider Create(Transform parent, int player, Setting setting, Vector2 size)
    {
        var name = setting == Setting.DeadZone ? $"Dead Zone {player}" : $"Sensitivity {player}";
        var bg = UiFactory.CreatePanel(parent, name, UiPalette.ControlAlt, size);
        var row = bg.gameObject.AddComponent<ControlsSlider>();
        row.player = player;
        row.setting = setting;
        row.label = UiFactory.CreateText(bg.transform, "Label", "", 18, UiPalette.Text, TextAnchor.MiddleLeft);
        row.label.fontStyle = FontStyle.Bold;
        var trackSize = new Vector2(size.X * 0.38f, size.Y * 0.5f);
        // The label stops short of the track, so that a larger text never runs into it.
        row.label.rectTransform.Stretch(12f, 2f, trackSize.X + 28f, 2f);
        var (min, max) = setting == Setting.DeadZone ? (0f, DeadZoneMax) : (SensitivityMin, SensitivityMax);
        // The row itself is the slider, so that it is focused, lit and moved through as the binding rows are.
        var s = UiFactory.AddSlider(bg.rectTransform, trackSize, min, max, min, out var track);
        track.Place(new Vector2(1f, 0.5f), new Vector2(-14f, 0f), trackSize, new Vector2(1f, 0.5f));
        s.keyStep = setting == Setting.DeadZone ? DeadZoneStep : SensitivityStep;
        s.onValueChanged.AddListener(v => row.changed?.Invoke(row, v));
        row.slider = s;
        return row;
    }

    /// <summary>"Dead zone: 20 %" or "Steering sensitivity: 3.5".</summary>
    public string Describe(float value) => setting == Setting.DeadZone
        ? $"Stick dead zone: {MathF.Round(value * 100f).ToString(CultureInfo.InvariantCulture)} %"
        : $"Steering sensitivity: {value.ToString("0.0", CultureInfo.InvariantCulture)}";

    /// <summary>Shows <paramref name="value"/> without reporting it as a change.</summary>
    public void Show(float value)
    {
        slider?.SetValueWithoutNotify(value);
        var text = Describe(value);
        if (label is not null && label.text != text)
            label.text = text;
    }
}
