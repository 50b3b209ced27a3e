using System.Numerics;
using Dravimo.Desktop.Rendering;
using Dravimo.Engine;

namespace Dravimo.Game.Tests.Desktop;

public sealed class ShadingChoiceTests
{
    public static TheoryData<string, int, int, float, float, LitShading> Cases => new()
    {
        // quality level, lights reaching the draw, metres from the eye, size of the cube, expected form
        { "lit near, medium", 2, 1, 5f, 2f, LitShading.Pixel },
        { "lit far away still gets its lights per pixel", 1, 1, 300f, 2f, LitShading.Pixel },
        { "low lights its two strongest per pixel", 2, 0, 5f, 2f, LitShading.Pixel },
        { "low lights a third light per vertex", 3, 0, 5f, 2f, LitShading.Hybrid },
        { "unlit car beside the road", 0, 1, 12f, 4f, LitShading.Vertex },
        { "unlit car far down the road", 0, 1, 120f, 4f, LitShading.Far },
        { "a road segment far off but as long as it is far", 0, 1, 60f, 50f, LitShading.Vertex },
        { "a road segment well beyond twice its length", 0, 1, 200f, 50f, LitShading.Far },
        { "the eye inside a big box", 0, 2, 0f, 10f, LitShading.Vertex },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachDrawGetsTheCheapestShadingThatLooksTheSame(string label, int lights, int level, float distance, float size, LitShading expected)
    {
        var bounds = new Bounds(new Vector3(0f, 0f, distance + size * 0.5f), new Vector3(size));
        Assert.True(expected == RaylibRenderer.ChooseShading(lights, QualityProfile.For(level), bounds, Vector3.Zero), label);
    }
}
