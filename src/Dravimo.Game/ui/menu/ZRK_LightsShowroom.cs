/*
 * Keeps the drift's progress in the material's own colour: each Update moves it a step towards the
 * target channels that ChangeColors redraws, then passes it on to the renderer's emission and the
 * lights gathered in Start.
 */
using Dravimo.Engine;

namespace Dravimo.Game.UI;

/// <summary>
/// The showroom's lights and glowing trim drift towards a new random colour every 3 s (towards black until the
/// first one is drawn).
/// </summary>
public sealed class ZRK_LightsShowroom : Behaviour
{
    public const float ChangePeriod = 3f;

    public Material? illuminMaterial;
    public GameObject? lightsMain;
    private Light[] parentLights = [];
    private float red;
    private float green;
    private float blue;

    protected override void Start()
    {
        if (lightsMain is not null)
            parentLights = lightsMain.GetComponentsInChildren<Light>(true);
        InvokeRepeating(nameof(ChangeColors), ChangePeriod, ChangePeriod);
    }

    private void ChangeColors()
    {
        red = Engine.Random.value;
        green = Engine.Random.value;
        blue = Engine.Random.value;
    }

    protected override void Update()
    {
        if (illuminMaterial is null)
            return;
        // A share of the gap still left, so steps shrink near the target: a 0.03 s frame gives
        // 0.01, taking 0.5 heading for 1 to 0.505.
        var t = Time.deltaTime / ChangePeriod;
        var colour = Drift(illuminMaterial.color, t);
        illuminMaterial.color = colour;
        var glow = lightsMain?.GetComponent<MeshRenderer>();
        if (glow is not null)
            DynamicGI.SetEmissive(glow, colour);
        // Drifts again from the colour just stored, so the lights are one step ahead of the
        // material.
        var lightColour = Drift(illuminMaterial.color, t);
        for (var i = 0; i < parentLights.Length; i++)
            parentLights[i].color = lightColour;
    }

    private Color Drift(Color c, float t) => new(Mathf.Lerp(c.r, red, t), Mathf.Lerp(c.g, green, t), Mathf.Lerp(c.b, blue, t), 1f);
}
