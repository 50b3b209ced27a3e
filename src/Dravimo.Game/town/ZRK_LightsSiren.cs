using Dravimo.Engine;
using Dravimo.Game.Match;
using Dravimo.Vehicles;

namespace Dravimo.Game.Town;

/// <summary>
/// The ambulance's siren: two light groups that strobe in alternate seconds, head lights that flash every 4 s, and
/// the siren sound object, switched together by <see cref="ActivateSiren"/>. The glass of the roof light bar glows
/// with its group's lights.
/// </summary>
public sealed class ZRK_LightsSiren : Behaviour
{
    private const float Peak = 3f;
    private const float RiseRate = 50f;
    private const float FadeRate = 10f;

    public bool sirenOn;
    public bool flashLightsOn;
    public Light[] lightGroup1 = [];
    public Light[] lightGroup2 = [];
    public Light[] headLights = [];
    public GameObject? SirenSrc;

    /// <summary>Switch the siren on when the vehicle starts in a free-roam town (on duty there, quiet in the showroom and elsewhere).</summary>
    public bool onInTown = true;

    /// <summary>Light-bar glass that glows with <see cref="lightGroup1"/> and <see cref="lightGroup2"/>.</summary>
    public VehicleLamp[] glassGroup1 = [];
    public VehicleLamp[] glassGroup2 = [];

    protected override void Start()
    {
        // The light bar's own flasher would fight the siren's pattern: the siren drives the glass itself.
        var bar = GetComponentInChildren<LightBar>();
        if (bar is not null)
        {
            bar.enabled = false;
            if (glassGroup1.Length == 0)
                glassGroup1 = bar.red;
            if (glassGroup2.Length == 0)
                glassGroup2 = bar.blue;
        }
        var match = ZRK_GameplayHandler.Instance;
        if (onInTown && match.IsAlive() && match._gameType == ZRK_GameplayHandler.GameType.FreeRoamMode)
            ActivateSiren(true);
        else if (SirenSrc is not null)
            SirenSrc.SetActive(sirenOn);
    }

    /// <summary>Switches the lights' strobe and the siren sound.</summary>
    public void ActivateSiren(bool status)
    {
        sirenOn = status;
        SirenSrc?.SetActive(status);
    }

    protected override void Update()
    {
        var t = Time.time;
        var dt = Time.deltaTime;
        var f = (int)(20f * t);
        if (sirenOn)
        {
            var s = (int)t;
            if (s % 2 == 0 && f % 3 == 0)
            {
                Rise(lightGroup1, dt);
            }
            else
            {
                Fade(lightGroup1, dt);
                if (f % 3 == 0)
                    Rise(lightGroup2, dt);
                else
                    Fade(lightGroup2, dt);
            }
            if ((int)(10f * t) % 40 == 0)
                Rise(headLights, dt);
            else
                Fade(headLights, dt);
        }
        else if (!flashLightsOn)
        {
            // Switched off: the lamps go dark rather than freeze at whatever brightness the strobe had reached.
            Fade(lightGroup1, dt);
            Fade(lightGroup2, dt);
            Fade(headLights, dt);
        }
        if (flashLightsOn)
        {
            if (f % 2 == 1)
                Fade(lightGroup1, dt);
            else if (f % 20 == 0)
                Rise(lightGroup1, dt);
        }
        Glow(glassGroup1, lightGroup1);
        Glow(glassGroup2, lightGroup2);
    }

    private static void Rise(Light[] lights, float dt)
    {
        for (var i = 0; i < lights.Length; i++)
        {
            if (lights[i] is { } l)
                l.intensity = Mathf.Lerp(l.intensity, Peak, RiseRate * dt);
        }
    }

    private static void Fade(Light[] lights, float dt)
    {
        for (var i = 0; i < lights.Length; i++)
        {
            if (lights[i] is { } l)
                l.intensity = Mathf.Lerp(l.intensity, 0f, FadeRate * dt);
        }
    }

    private static void Glow(VehicleLamp[] glass, Light[] lights)
    {
        if (glass.Length == 0 || lights.Length == 0 || lights[0] is not { } light)
            return;
        var level = Mathf.Clamp01(light.intensity / Peak);
        for (var i = 0; i < glass.Length; i++)
        {
            if (glass[i] is { } g)
                g.level = level;
        }
    }
}
