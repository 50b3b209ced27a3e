using Dravimo.Engine;
using Dravimo.Game.Match;

namespace Dravimo.Game.Town;

/// <summary>The speed factor of the battery drain during a rescue run (0 stops it, 1 or more gives the full rate).</summary>
public sealed class ASCountDownTimer : Behaviour, IMissionCountdown
{
    private static readonly SingleInstance<ASCountDownTimer> _instance = new();

    public float StartCountDownSpeed = 1f;
    private float TimeCountDownSpeed;

    /// <summary>The town's countdown, registered when it is created.</summary>
    public static ASCountDownTimer? instance
    {
        get => _instance.Live;
        set => _instance.Set(value);
    }

    public float GetTimeCountDownSpeed => TimeCountDownSpeed;

    /// <summary>Adds to the current factor.</summary>
    public float SetTimeCountSpeed { set => TimeCountDownSpeed += value; }

    protected override void Awake() => instance = this;

    protected override void Start() => TimeCountDownSpeed = StartCountDownSpeed;
}
