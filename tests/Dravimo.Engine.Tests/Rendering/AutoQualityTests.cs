namespace Dravimo.Engine.Tests.Rendering;

public sealed class AutoQualityTests
{
    // The host steps 1/60 s frames; the fake source says how long each frame really took.
    private sealed class Rig : IDisposable
    {
        public readonly EngineHost Host = TestHost.Boot(_ => { }, new HostOptions { QualityLevel = 2 });
        public readonly AutoQuality Auto;
        public readonly List<int> Stepped = [];
        public float FrameSeconds = 1f / 60f;

        public Rig(int target = 60)
        {
            Auto = AutoQuality.Of(Host);
            Auto.FrameSeconds = () => FrameSeconds;
            Auto.SteppedDown += Stepped.Add;
            Auto.Arm(target);
        }

        /// <summary>Runs frames until <paramref name="seconds"/> of the fake frame time have passed.</summary>
        public void Run(float seconds)
        {
            for (var t = 0f; t < seconds - 1e-4f; t += FrameSeconds)
                Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    private const float UntilStep = AutoQuality.SettleSeconds + AutoQuality.SustainSeconds;

    [Fact]
    public void ASustainedLowFrameRateStepsDownOneNotchAtATimeAndNeverBackUp()
    {
        using var rig = new Rig();
        rig.FrameSeconds = 1f / 40f;
        rig.Run(UntilStep - 0.6f);
        Assert.Equal(2, rig.Host.QualityLevel);
        rig.Run(1f);
        Assert.Equal(1, rig.Host.QualityLevel);
        Assert.Equal([1], rig.Stepped);

        // Still slow: one more notch after another settle and sustain, then nothing below Low.
        rig.Run(UntilStep);
        Assert.Equal(0, rig.Host.QualityLevel);
        rig.Run(UntilStep * 2);
        Assert.Equal([1, 0], rig.Stepped);
        Assert.Equal(2, rig.Auto.Steps);

        // Fast again: the level stays where it was put.
        rig.FrameSeconds = 1f / 200f;
        rig.Run(10f);
        Assert.Equal(0, rig.Host.QualityLevel);
        Assert.Equal(2, rig.Auto.Steps);
    }

    [Fact]
    public void HitchesAndARateThatAveragesToTheTargetDoNotStepDown()
    {
        using var rig = new Rig();
        rig.Run(AutoQuality.SettleSeconds);
        for (var i = 0; i < 20; i++)
        {
            // A half-second hitch every two seconds: slow windows never add up to the sustain time.
            rig.FrameSeconds = 1f / 20f;
            rig.Run(0.5f);
            rig.FrameSeconds = 1f / 60f;
            rig.Run(1.5f);
        }
        // Alternate 40 and 120 per second frames average to 60.
        for (var i = 0; i < 600; i++)
        {
            rig.FrameSeconds = i % 2 == 0 ? 1f / 40f : 1f / 120f;
            rig.Host.Step();
        }
        Assert.Equal(2, rig.Host.QualityLevel);
        Assert.Empty(rig.Stepped);
    }

    [Theory]
    [InlineData("switched off")]
    [InlineData("paused")]
    [InlineData("scene left")]
    [InlineData("split-screen target met")]
    public void ItHoldsOffWhenSwitchedOffPausedDisarmedOrOnTarget(string situation)
    {
        using var rig = new Rig(target: situation == "split-screen target met" ? 30 : 60);
        rig.FrameSeconds = 1f / 40f;
        switch (situation)
        {
            case "switched off": rig.Auto.Enabled = false; break;
            case "paused": Time.timeScale = 0f; break;
            case "scene left": rig.Host.LoadScene("Other", _ => { }); break;
        }
        rig.Run(UntilStep * 2);
        Assert.Equal(2, rig.Host.QualityLevel);
        Assert.Equal(0, rig.Auto.Steps);
        if (situation == "scene left")
            Assert.Equal(0, rig.Auto.TargetFrameRate);
    }
}
