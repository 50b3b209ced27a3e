using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Game.Arena;

/// <summary>The plough: each press message yaws its part one step toward 60 degrees, each release one step back toward 0.</summary>
public sealed class ZRK_WeaponIceberg : Behaviour
{
    public static readonly Vector3 Swung = new(0f, 60f, 0f);

    public void OnAct() => WeaponRotation.StepToward(transform, Swung);

    public void OffAct() => WeaponRotation.StepToward(transform, Vector3.Zero);
}
