using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>Removes its object once <see cref="lifetime"/> seconds of real time have passed (sounds run in real time).</summary>
public sealed class RemoveAfterRealTime : Behaviour
{
    /// <summary>Seconds from creation to removal.</summary>
    public float lifetime;

    private float age;

    protected override void Update()
    {
        age += Time.unscaledDeltaTime;
        if (age >= lifetime)
            Destroy(gameObject);
    }
}
