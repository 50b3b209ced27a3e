using Dravimo.Engine;

namespace Dravimo.Game.Arena;

/// <summary>
/// The water cannon: while the button is held the jets' power eases toward <see cref="maxPower"/> at
/// <see cref="changeSpeed"/>; the water runs while the power is above 1.1 × <see cref="minPower"/> and stops the
/// moment the button is released.
/// </summary>
public sealed class ZRK_WeaponChief : Behaviour
{
    public float maxPower = 20f;
    public float minPower = 5f;
    public float changeSpeed = 5f;
    public ParticleSystem[] hoseWaterSystems = [];
    private float m_Power;
    private bool fire;

    /// <summary>The jets' current power (particle start speed).</summary>
    public float Power => m_Power;

    /// <summary>True while the water runs.</summary>
    public bool Spraying => m_Power > minPower * 1.1f;

    public void OnAct() => fire = true;

    public void OffAct() => fire = false;

    protected override void Update()
    {
        m_Power = fire ? Mathf.Lerp(m_Power, maxPower, Time.deltaTime * changeSpeed) : 0f;
        var on = Spraying;
        foreach (var jet in hoseWaterSystems)
        {
            jet.startSpeed = m_Power;
            jet.enableEmission = on;
        }
    }
}
