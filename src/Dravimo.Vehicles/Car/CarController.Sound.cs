/*
 * Runs the engine loop, bending its pitch and volume to revs and pedals. Awake finds or creates
 * the source, Update adjusts it, and OnDisable or DisableEngine stops it.
 */
using Dravimo.Engine;

namespace Dravimo.Vehicles;

public sealed partial class CarController
{
    private AudioSource? engineSound;

    /// <summary>The engine loop's source (null without a clip).</summary>
    public AudioSource? EngineSound => engineSound;

    private void AwakeSound()
    {
        var clip = engineClip ?? VehicleSounds.EngineLoop?.Invoke();
        if (clip is null)
            return;
        engineSound = AudioSourceFactory.Reuse(gameObject, "Engine Sound") ?? AudioSourceFactory.Create(gameObject, "Engine Sound", 4f, 120f, 0f, clip, true, false, false);
    }

    /// <summary>Pitch follows the revs, volume the throttle; silent once the engine is off.</summary>
    private void UpdateSound()
    {
        // The lines below dereference engineSound, so a true result must mean that the source
        // exists.
        if (!EngineLoop.Follow(engineSound, engineRunning))
            return;
        var revs = Mathf.Clamp01(drivetrain?.RevFraction ?? 0f);
        engineSound.pitch = Mathf.Lerp(minEngineSoundPitch, maxEngineSoundPitch, revs);
        // In reverse the brake pedal drives the car, so it counts as load; at the default volume,
        // no load gives 0.2475 and full load 0.55.
        var load = MathF.Max(throttleInput, brakeInput * (reverseLightsOn ? 1f : 0f));
        engineSound.volume = engineSoundVolume * (0.45f + 0.55f * Mathf.Clamp01(load));
    }

    private void StopSound()
    {
        if (engineSound is not null && engineSound.IsAlive())
            engineSound.Stop();
    }
}
