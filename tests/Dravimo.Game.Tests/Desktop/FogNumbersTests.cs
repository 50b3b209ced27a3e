/*
 * Checks that the four numbers from RaylibRenderer.FogParams give the fog a scene asks for. Each
 * case passes its settings through FogParams, feeds the result to ShaderFog, a C# copy of the
 * shader's formula, and compares that with a factor worked out directly. ShaderFog must change
 * together with the shader, or the test proves nothing about it.
 */
using Dravimo.Desktop.Rendering;

namespace Dravimo.Game.Tests.Desktop;

public sealed class FogNumbersTests
{
    // The world shader's fog factor from the numbers it is handed, written out as the GLSL computes it.
    private static float ShaderFog(System.Numerics.Vector4 p, float dist)
    {
        var x = p.X * dist;
        // The base is 2 while scenes expect powers of e, so p.X has to carry the conversion:
        // density / ln 2 for mode 1, density / √(ln 2) for mode 2, where x is squared.
        var e = MathF.Pow(2f, -x * (p.Y > 1.5f ? x : 1f));
        // With start 50 and end 250, a distance of 150 gives (250 - 150) / 200 = 0.5.
        var linear = Math.Clamp((p.Z - dist) * p.W, 0f, 1f);
        return p.Y > 2.5f ? linear : p.Y > 0.5f ? e : 1f;
    }

    public static TheoryData<string, float, float, float, float, float, float> Cases => new()
    {
        // mode (1 exponential, 2 squared, 3 linear), density, start, end, metres, the fog factor the scene asks for
        { "exponential, near", 1f, 0.0022f, 0f, 300f, 10f, MathF.Exp(-0.0022f * 10f) },
        { "exponential, far", 1f, 0.0022f, 0f, 300f, 600f, MathF.Exp(-0.0022f * 600f) },
        { "exponential at night", 1f, 0.005f, 0f, 300f, 250f, MathF.Exp(-0.005f * 250f) },
        { "squared", 2f, 0.004f, 0f, 300f, 180f, MathF.Exp(-(0.004f * 180f) * (0.004f * 180f)) },
        { "linear, inside", 3f, 0f, 50f, 250f, 150f, 0.5f },
        { "linear, before the start", 3f, 0f, 50f, 250f, 20f, 1f },
        { "linear, past the end", 3f, 0f, 50f, 250f, 400f, 0f },
        { "linear with start and end equal is a hard edge: before it", 3f, 0f, 100f, 100f, 99.9f, 1f },
        { "linear with start and end equal is a hard edge: past it", 3f, 0f, 100f, 100f, 100.1f, 0f },
        { "no fog", 0f, 0.01f, 0f, 300f, 500f, 1f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheShaderFogMatchesTheScenesFog(string label, float mode, float density, float start, float end, float dist, float expected)
    {
        var p = RaylibRenderer.FogParams(mode, density, start, end);
        Assert.True(Math.Abs(ShaderFog(p, dist) - expected) < 1e-4f, $"{label}: {ShaderFog(p, dist)} against {expected}");
    }
}
