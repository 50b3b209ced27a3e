using Dravimo.Engine;

namespace Dravimo.Platform.Ads;

/// <summary>
/// The two house-ad networks of one host and the screen they share. Their clocks run on real time: each frame
/// moves them on by the frame's unscaled step, and while a full-window ad holds the frame loop the runner moves
/// them on itself (<see cref="AdvanceSuspended"/>).
/// </summary>
public sealed class HouseAdService : EngineSystem
{
    public HouseAdService(HouseAdSettings settings, int seed)
    {
        Settings = settings;
        First = new HouseAdNetwork("House network A", settings.First, settings, Screen, seed, showBannersWhenLoaded: true);
        Second = new HouseAdNetwork("House network B", settings.Second, settings, Screen, seed + 1, showBannersWhenLoaded: false);
    }

    public HouseAdSettings Settings { get; }

    public HouseAdScreen Screen { get; } = new();

    public HouseAdNetwork First { get; }

    public HouseAdNetwork Second { get; }

    /// <summary>True while a full-window ad covers the game: the frame loop must not run.</summary>
    public bool HoldsFrameLoop => Screen.Current is not null;

    /// <summary>The service of <paramref name="host"/>, or null.</summary>
    public static HouseAdService? Of(EngineHost host) => host.GetSystem<HouseAdService>();

    public override void EndOfFrame() => Advance(Time.unscaledDeltaTime);

    /// <summary>One step of the suspended loop: the networks and the ad's countdown move on by <paramref name="seconds"/>.</summary>
    public void AdvanceSuspended(double seconds)
    {
        Screen.Advance(seconds);
        Advance(seconds);
    }

    private void Advance(double seconds)
    {
        First.Advance(seconds);
        Second.Advance(seconds);
    }
}
