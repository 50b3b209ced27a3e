using Dravimo.Engine;

namespace Dravimo.Game.Match;

/// <summary>The rescue mission's objective switch, as the vehicle monitor reads it.</summary>
public interface IRescueObjective
{
    bool GetObjectiveActivate { get; }
}

/// <summary>The mission countdown's drain speed factor, as the vehicle monitor reads it.</summary>
public interface IMissionCountdown
{
    float GetTimeCountDownSpeed { get; }
}

/// <summary>
/// Finds the town's mission controller and countdown for the vehicle monitor. A found component is cached
/// while it lives; an absent one is looked for again at most twice a second, so scenes without missions
/// (highway, arena) do not search the scene every frame.
/// </summary>
public static class RescueLink
{
    private const float RetrySeconds = 0.5f;
    private static Slot<IRescueObjective> objective;
    private static Slot<IMissionCountdown> countdown;

    public static IRescueObjective? Objective => objective.Get();

    public static IMissionCountdown? Countdown => countdown.Get();

    [EngineReset]
    private static void Reset()
    {
        objective = default;
        countdown = default;
    }

    private struct Slot<T> where T : class
    {
        private T? cached;
        private float nextSearch;
        private Scene? scene;

        public T? Get()
        {
            if (cached is Object o && o.IsAlive())
                return cached;
            var active = SceneManager.GetActiveScene();
            if (cached is null && scene == active && Time.unscaledTime < nextSearch)
                return null;
            scene = active;
            cached = Object.FindObjectOfType<T>();
            nextSearch = Time.unscaledTime + RetrySeconds;
            return cached;
        }
    }
}
