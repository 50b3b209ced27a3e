namespace Dravimo.Engine;

/// <summary>Ticks every enabled Animation and Animator in frame stage 7 (after Update and coroutines, before LateUpdate). Main thread only.</summary>
public sealed class AnimationSystem : EngineSystem
{
}
