using Dravimo.Game.Highway;

namespace Dravimo.Game.Tests.Highway;

public sealed class BotPlanningTests
{
    private static float Direct(float limit, float carSpeed, float room) => MathF.Min(limit, carSpeed + MathF.Sqrt(room));

    [Theory]
    [InlineData(30f, 20f, 0f)]        // right behind: the car's own speed
    [InlineData(30f, 20f, 100f)]      // exactly the limit's square: either way the limit
    [InlineData(30f, 20f, 99.999f)]
    [InlineData(30f, 20f, 100.001f)]
    [InlineData(30f, 35f, 5f)]        // a faster car ahead never lowers the limit
    [InlineData(30f, 30f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(41.6667f, 0f, 1736.1f)]
    public void TheSpeedToStopBehindACarIsTheDirectFormulasToTheLastBit(float limit, float carSpeed, float room)
        => Assert.Equal(BitConverter.SingleToInt32Bits(Direct(limit, carSpeed, room)),
            BitConverter.SingleToInt32Bits(HighwayAutopilot.SlowFor(limit, carSpeed, room)));

    [Fact]
    public void TheShortcutNeverChangesTheSpeedAcrossTheRangeTheBotPlansIn()
    {
        var rng = new System.Random(7);
        for (var i = 0; i < 200_000; i++)
        {
            var limit = (float)rng.NextDouble() * 45f;
            var carSpeed = (float)rng.NextDouble() * 45f;
            // Half the cases sit within a hair of the boundary, where rounding would show.
            var over = limit - carSpeed;
            var room = i % 2 == 0 && over > 0f
                ? over * over * (1f + ((float)rng.NextDouble() - 0.5f) * 4e-5f)
                : (float)rng.NextDouble() * 2f * 5.5f * 160f;
            Assert.Equal(BitConverter.SingleToInt32Bits(Direct(limit, carSpeed, room)),
                BitConverter.SingleToInt32Bits(HighwayAutopilot.SlowFor(limit, carSpeed, room)));
        }
    }
}
