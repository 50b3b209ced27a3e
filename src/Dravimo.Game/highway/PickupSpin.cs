using Dravimo.Engine;

namespace Dravimo.Game.Highway;

/// <summary>Turns a pickup slowly about the vertical so it catches the eye.</summary>
public sealed class PickupSpin : Behaviour
{
    public float degreesPerSecond = 90f;

    protected override void Update() => transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
}
