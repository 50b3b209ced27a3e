using Dravimo.Engine;

namespace Dravimo.Game.Arena;

/// <summary>
/// A cannon shell's hit: the first vehicle it strikes gets a shove along the shell's flight (on top of the
/// contact itself), and the shell is spent. A shell that hits nothing is cleared by its own lifetime.
/// </summary>
public sealed class ShellImpact : Behaviour
{
    /// <summary>Speed change, m/s, the shell's hit gives the body it strikes.</summary>
    public float shove = 6f;

    private bool spent;

    /// <summary>The body the shell hit, once it has.</summary>
    public Rigidbody? Struck { get; private set; }

    protected override void OnEnable() => spent = false;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (spent || collision.rigidbody is not { } body || body.isKinematic)
            return;
        spent = true;
        Struck = body;
        var flight = GetComponent<Rigidbody>()?.velocity ?? transform.forward;
        var along = flight.LengthSquared() > 1e-4f ? System.Numerics.Vector3.Normalize(flight) : transform.forward;
        body.AddForce(along * shove, ForceMode.VelocityChange);
        Destroy(gameObject, 0.1f);
    }
}
