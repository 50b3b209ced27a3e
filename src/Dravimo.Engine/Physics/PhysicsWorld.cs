namespace Dravimo.Engine;

/// <summary>The host's physics world, stepped once per fixed step.</summary>
public sealed class PhysicsWorld : EngineSystem
{
    /// <summary>Fixed steps taken so far.</summary>
    public int StepCount { get; private set; }

    public override void FixedStep(float dt) => StepCount++;
}
