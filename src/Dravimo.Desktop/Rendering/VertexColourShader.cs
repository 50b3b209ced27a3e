using Raylib_cs;

namespace Dravimo.Desktop.Rendering;

/// <summary>
/// Draws a mesh in its vertex colours and nothing else: the sky. Raylib's default material would also sample a
/// white texture for every pixel, which a software rasteriser pays for over a third of the screen. Main (GL) thread only.
/// </summary>
internal sealed class VertexColourShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    public VertexColourShader()
    {
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The sky shader did not compile on this OpenGL driver.");
        Material = ShaderMaterial.Create(shader);
    }

    /// <summary>A material that draws with this shader.</summary>
    public Material Material;

    public void Dispose() => Raylib.UnloadMaterial(Material);
}
