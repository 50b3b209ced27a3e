using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Game.Arena;

/// <summary>The ram: tilts its part to −30 degrees about local x while the button is held, back to its 6-degree rest when released.</summary>
public sealed class ZRK_WeaponBull : Behaviour
{
    public static readonly Vector3 Raised = new(-30f, 0f, 0f);
    public static readonly Vector3 Rest = new(6f, 0f, 0f);

    private bool fire;

    public void OnAct()
    {
        fire = true;
        WeaponRotation.StepToward(transform, Raised);
    }

    public void OffAct()
    {
        fire = false;
        WeaponRotation.StepToward(transform, Rest);
    }

    protected override void Update() => WeaponRotation.StepToward(transform, fire ? Raised : Rest);
}
