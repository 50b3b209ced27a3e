/*
 * Checks which form of lighting the renderer picks for a draw, from the lights reaching it and its
 * bounds as seen from the eye.
 */
using System.Numerics;
using Dravimo.Desktop.Rendering;
using Dravimo.Engine;

namespace Dravimo.Game.Tests.Desktop;

public sealed class ShadingChoiceTests
{
    /// <summary>
    /// Distance over size does not decide alone: 20 / 4 = 5 gives Far, yet the kerb stone at 3 /
    /// 0.5 = 6 stays Vertex because it is so near.
    /// </summary>
    public static TheoryData<string, int, float, float, LitShading> Cases => new()
    {
        // lights reaching the draw, metres from the eye, size of the cube, expected form
        { "lit near", 2, 5f, 2f, LitShading.Pixel },
        { "lit far away still gets its lights per pixel", 1, 300f, 2f, LitShading.Pixel },
        { "unlit car beside the road", 0, 12f, 4f, LitShading.Vertex },
        { "unlit car a few lengths ahead", 0, 20f, 4f, LitShading.Far },
        { "unlit kerb stone right by the eye", 0, 3f, 0.5f, LitShading.Vertex },
        { "a road segment far off but as long as it is far", 0, 60f, 50f, LitShading.Vertex },
        { "a road segment well beyond twice its length", 0, 200f, 50f, LitShading.Far },
        { "the eye inside a big box", 0, 0f, 10f, LitShading.Vertex },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachDrawGetsTheCheapestShadingThatLooksTheSame(string label, int lights, float distance, float size, LitShading expected)
    {
        // The distance runs to the near face, so 12 m and size 4 put the centre at z = 14.
        var bounds = new Bounds(new Vector3(0f, 0f, distance + size * 0.5f), new Vector3(size));
        Assert.True(expected == RaylibRenderer.ChooseShading(lights, bounds, Vector3.Zero), label);
    }
}
