using Dravimo.Engine;
using Dravimo.Game.Match;

namespace Dravimo.Game.Highway;

/// <summary>A road lamp that shines only in night matches.</summary>
public sealed class NightLamp : Behaviour
{
    protected override void Start()
    {
        var light = GetComponent<Light>();
        if (light is not null)
            light.enabled = ZRK_GameplayHandler.Instance is { _dayType: ZRK_GameplayHandler.DayType.Night };
    }
}
