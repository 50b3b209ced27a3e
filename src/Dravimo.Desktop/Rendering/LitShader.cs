using System.Numerics;
using Raylib_cs;

namespace Dravimo.Desktop.Rendering;

/// <summary>Where a <see cref="LitShader"/> does its lighting: the dearer per-pixel work only where it shows.</summary>
public enum LitShading
{
    /// <summary>Sun, ambient, every point and spot light and fog per pixel: lit surfaces near the eye.</summary>
    Pixel,

    /// <summary>
    /// Sun, ambient and lights per vertex, fog per pixel: surfaces no point light reaches. The game's faces are flat,
    /// so sun and ambient come out the same as per pixel.
    /// </summary>
    Vertex,

    /// <summary>Everything per vertex, the pixel only takes its colour: unlit surfaces far away relative to their size.</summary>
    Far,
}

/// <summary>
/// The world shader in one of its <see cref="LitShading"/> forms: hemisphere ambient, the sun, up to
/// <see cref="MaxLights"/> point and spot lights per draw, emission and fog, lit in (approximately) linear light.
/// World positions stay in game coordinates. Main (GL) thread only.
/// </summary>
public sealed class LitShader : IDisposable
{
    /// <summary>
    /// Must equal MAX_LIGHTS in the GLSL below, which is written out there and does not follow this
    /// constant. The renderer sizes its light arrays and caps its choice of lights by this value.
    /// </summary>
    public const int MaxLights = 8;

    // Uniforms and helpers both stages see; a stage that does not use one leaves it out when compiled.
    private const string Common = """
        #define MAX_LIGHTS 8
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        uniform vec3 fadeColor;
        uniform vec2 farFade;
        uniform int lightCount;
        uniform vec4 lightPosRange[MAX_LIGHTS]; // xyz position, w 1/range²
        uniform vec4 lightColorInner[MAX_LIGHTS];
        uniform vec4 lightDirOuter[MAX_LIGHTS];

        vec3 skyLight(vec3 n)
        {
            return mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + sunColor * max(dot(n, -sunDir), 0.0);
        }

        vec3 pointLights(vec3 n, vec3 p, int first, int last)
        {
            vec3 light = vec3(0.0);
            for (int i = first; i < last; i++)
            {
                vec3 toLight = lightPosRange[i].xyz - p;
                float q = dot(toLight, toLight) * lightPosRange[i].w;
                float window = 1.0 - q;
                if (window <= 0.0)
                    continue;
                vec3 l = normalize(toLight);
                float cone = 1.0;
                if (lightDirOuter[i].w > -1.5)
                    cone = smoothstep(lightDirOuter[i].w, lightColorInner[i].w, dot(-l, lightDirOuter[i].xyz));
                float attenuation = window * window / (1.0 + 6.0 * q);
                light += lightColorInner[i].rgb * (max(dot(n, l), 0.0) * attenuation * cone);
            }
            return light;
        }

        // Fog, then a fade into the horizon colour before the far plane, so the end of the drawn world never shows.
        // fogParams: x density in log2 units, y mode (0 none, 1 exponential, 2 squared, 3 linear), z end, w 1/(end - start);
        // farFade: x start, y 1/(end - start). One exp2 serves both exponential modes and selects stand in for branches,
        // since a software rasteriser runs every side of a branch for its pixels anyway.
        vec3 fogged(vec3 color, float dist)
        {
            float x = fogParams.x * dist;
            float e = exp2(-x * (fogParams.y > 1.5 ? x : 1.0));
            float linear = clamp((fogParams.z - dist) * fogParams.w, 0.0, 1.0);
            float f = fogParams.y > 2.5 ? linear : (fogParams.y > 0.5 ? e : 1.0);
            color = mix(fogColor, color, f);
            float t = clamp((dist - farFade.x) * farFade.y, 0.0, 1.0);
            return mix(color, fadeColor, t * t * (3.0 - 2.0 * t));
        }
        """;

    /// <summary>
    /// Hands world position and normal on, so that PixelFragment can light each pixel. The normal
    /// goes in with w 0, which keeps any translation in the matrix out of it.
    /// </summary>
    private const string PixelVertex = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Squaring the colour approximates decoding it to linear light, and the square root at the end
    /// encodes it again: 0.5 becomes 0.25, and under a light of 1 without emission or fog it comes
    /// back as 0.5. Emission, fog and fade colours join in between, so they have to be linear
    /// already. Alpha is neither squared nor rooted. The normal is normalised again because
    /// interpolation between vertices shortens it.
    /// </summary>
    private const string PixelFragment = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            vec3 albedo = base.rgb * base.rgb;
            vec3 n = normalize(fragNormal);
            vec3 light = skyLight(n) + pointLights(n, fragPosition, 0, lightCount);
            vec3 color = albedo * light + emission;
            finalColor = vec4(sqrt(fogged(color, length(viewPos - fragPosition))), base.a);
        }
        """;

    /// <summary>
    /// Serves both per-vertex forms. Without VERTEX_FOG, fragColor carries the lit colour still
    /// linear and the position goes along for fog per pixel; with it, fragColor is already fogged
    /// and square-rooted. LitFragment has to be compiled with the same switch to read it correctly.
    /// </summary>
    private const string LitVertex = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #ifndef VERTEX_FOG
        out vec3 fragPosition;
        #endif
        out vec4 fragColor;
        void main()
        {
            vec3 p = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec4 base = colDiffuse * vertexColor;
            vec3 color = base.rgb * base.rgb * (skyLight(n) + pointLights(n, p, 0, lightCount)) + emission;
        #ifdef VERTEX_FOG
            fragColor = vec4(sqrt(fogged(color, length(viewPos - p))), base.a);
        #else
            fragPosition = p;
            fragColor = vec4(color, base.a);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// With VERTEX_FOG the colour arrives encoded and is written as it is. A second square root
    /// would brighten it: linear 0.25, encoded as 0.5, would come out near 0.71.
    /// </summary>
    private const string LitFragment = """
        #ifndef VERTEX_FOG
        in vec3 fragPosition;
        #endif
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
        #ifdef VERTEX_FOG
            finalColor = fragColor;
        #else
            finalColor = vec4(sqrt(fogged(fragColor.rgb, length(viewPos - fragPosition))), fragColor.a);
        #endif
        }
        """;

    private readonly int emissionLoc;
    private readonly int viewPosLoc;
    private readonly int sunDirLoc;
    private readonly int sunColorLoc;
    private readonly int ambientSkyLoc;
    private readonly int ambientGroundLoc;
    private readonly int fogColorLoc;
    private readonly int fogParamsLoc;
    private readonly int fadeColorLoc;
    private readonly int farFadeLoc;
    private readonly int lightCountLoc;
    private readonly int lightPosLoc;
    private readonly int lightColorLoc;
    private readonly int lightDirLoc;
    private readonly int mvpLoc;
    private readonly int modelLoc;
    private readonly int normalLoc;
    private readonly int colourLoc;
    private int appliedLightSet = -1;
    private Vector3 appliedEmission = new(float.NaN);
    private Vector4 appliedColour = new(float.NaN);

    public LitShader(LitShading shading)
    {
        Shading = shading;
        var (vertex, fragment) = Sources(shading);
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The world shader ({shading}) did not compile on this OpenGL driver.");
        emissionLoc = Raylib.GetShaderLocation(Shader, "emission");
        viewPosLoc = Raylib.GetShaderLocation(Shader, "viewPos");
        sunDirLoc = Raylib.GetShaderLocation(Shader, "sunDir");
        sunColorLoc = Raylib.GetShaderLocation(Shader, "sunColor");
        ambientSkyLoc = Raylib.GetShaderLocation(Shader, "ambientSky");
        ambientGroundLoc = Raylib.GetShaderLocation(Shader, "ambientGround");
        fogColorLoc = Raylib.GetShaderLocation(Shader, "fogColor");
        fogParamsLoc = Raylib.GetShaderLocation(Shader, "fogParams");
        fadeColorLoc = Raylib.GetShaderLocation(Shader, "fadeColor");
        farFadeLoc = Raylib.GetShaderLocation(Shader, "farFade");
        lightCountLoc = Raylib.GetShaderLocation(Shader, "lightCount");
        lightPosLoc = Raylib.GetShaderLocation(Shader, "lightPosRange");
        lightColorLoc = Raylib.GetShaderLocation(Shader, "lightColorInner");
        lightDirLoc = Raylib.GetShaderLocation(Shader, "lightDirOuter");
        mvpLoc = Raylib.GetShaderLocation(Shader, "mvp");
        modelLoc = Raylib.GetShaderLocation(Shader, "matModel");
        normalLoc = Raylib.GetShaderLocation(Shader, "matNormal");
        colourLoc = Raylib.GetShaderLocation(Shader, "colDiffuse");
        Material = ShaderMaterial.Create(Shader);
    }

    public LitShading Shading { get; }

    public Shader Shader { get; }

    /// <summary>A material that draws with this shader (its diffuse colour is set per draw).</summary>
    public Material Material;

    /// <summary>The GLSL of one form: the shared part, then the stage's own, behind the form's switches.</summary>
    internal static (string vertex, string fragment) Sources(LitShading shading)
    {
        // Pixel and Vertex differ in their stage sources, Vertex and Far only in the define. Any
        // other value falls into the last arm and is built as Far.
        var (defines, vertex, fragment) = shading switch
        {
            LitShading.Pixel => ("", PixelVertex, PixelFragment),
            LitShading.Vertex => ("", LitVertex, LitFragment),
            _ => ("#define VERTEX_FOG\n", LitVertex, LitFragment),
        };
        // The version directive has to come before all other code. Both stages get the same head,
        // so their in and out variables match. The newline after Common is needed because
        // LitFragment opens with a preprocessor directive, which must start its own line.
        var head = "#version 330\n" + defines + Common + "\n";
        return (head + vertex, head + fragment);
    }

    public void SetFrame(Vector3 viewPos, Vector3 sunDir, Vector3 sunColor, Vector3 ambientSky, Vector3 ambientGround, Vector3 fogColor, Vector4 fogParams, Vector3 fadeColor, Vector2 farFade)
    {
        Raylib.SetShaderValue(Shader, fadeColorLoc, fadeColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, farFadeLoc, farFade, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, viewPosLoc, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, sunDirLoc, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, sunColorLoc, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientSkyLoc, ambientSky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientGroundLoc, ambientGround, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogColorLoc, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogParamsLoc, fogParams, ShaderUniformDataType.Vec4);
        appliedLightSet = -1;
        appliedEmission = new Vector3(float.NaN);
        appliedColour = new Vector4(float.NaN);
    }

    /// <summary>
    /// Takes linear light, which the shader adds after lighting and before fog, so emission ignores
    /// the lights but still fades with distance.
    /// </summary>
    public void SetEmission(Vector3 linearEmission)
    {
        if (linearEmission == appliedEmission)
            return;
        appliedEmission = linearEmission;
        Raylib.SetShaderValue(Shader, emissionLoc, linearEmission, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Hands this shader the <paramref name="count"/> lights of a draw. <paramref name="lightSet"/> numbers the
    /// renderer's current choice of lights, so an unchanged choice is not sent again.
    /// </summary>
    public void SetLights(int lightSet, int count, Span<Vector4> posRange, Span<Vector4> colorInner, Span<Vector4> dirOuter)
    {
        // Only the number is compared, not the arrays, so a caller that changes their contents
        // must pass a new number. Each instance remembers its own, so a form left out for several
        // choices catches up at its next draw.
        if (lightSet == appliedLightSet)
            return;
        appliedLightSet = lightSet;
        Raylib.SetShaderValue(Shader, lightCountLoc, count, ShaderUniformDataType.Int);
        // With a count of 0 the shader's loop does not run, so old values left in the arrays are
        // not read.
        if (count == 0)
            return;
        // w is 1/range², which makes q the squared distance as a share of the squared range. For
        // range 10, w is 0.01; at distance 5, q is 0.25 and the attenuation 0.75² / 2.5 = 0.225.
        // At distance 10 the window reaches 0 and the light is skipped.
        Raylib.SetShaderValueV(Shader, lightPosLoc, posRange[..count], ShaderUniformDataType.Vec4, count);
        // rgb is linear colour times intensity, w the cosine of the inner cone angle, inside which
        // a spot light has full strength.
        Raylib.SetShaderValueV(Shader, lightColorLoc, colorInner[..count], ShaderUniformDataType.Vec4, count);
        // w is the cosine of the outer cone angle, where a spot light fades to nothing. A value of
        // -1.5 or less, which no cosine reaches, skips the cone and gives a point light.
        Raylib.SetShaderValueV(Shader, lightDirLoc, dirOuter[..count], ShaderUniformDataType.Vec4, count);
    }

    /// <summary>
    /// Draws <paramref name="mesh"/> with this shader at <paramref name="model"/> (Raylib's matrix layout) under the
    /// current view and projection, with the same matrices Raylib's mesh drawing would compute, but leaving the
    /// program and vertex array bound afterwards: unbinding them after every draw and binding them again for the
    /// next makes the driver revalidate its shaders and vertex state per draw. Call
    /// <see cref="EndDraws"/> before anything else draws through Raylib.
    /// </summary>
    public unsafe void Draw(in Raylib_cs.Mesh mesh, in Matrix4x4 model, in Matrix4x4 view, in Matrix4x4 projection, Vector4 colour)
    {
        Rlgl.EnableShader(Shader.Id);
        if (colour != appliedColour)
        {
            appliedColour = colour;
            Rlgl.SetUniform(colourLoc, &colour, (int)ShaderUniformDataType.Vec4, 1);
        }
        var matModel = Raymath.MatrixMultiply(model, Rlgl.GetMatrixTransform());
        if (modelLoc != -1)
            Rlgl.SetUniformMatrix(modelLoc, matModel);
        if (normalLoc != -1)
            Rlgl.SetUniformMatrix(normalLoc, Raymath.MatrixTranspose(Raymath.MatrixInvert(matModel)));
        Rlgl.SetUniformMatrix(mvpLoc, Raymath.MatrixMultiply(Raymath.MatrixMultiply(matModel, view), projection));
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
    }

    /// <summary>Unbinds what <see cref="Draw"/> leaves bound.</summary>
    public static void EndDraws()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Unloading the material also unloads the program it holds, so Shader must not be unloaded
    /// separately.
    /// </summary>
    public void Dispose() => Raylib.UnloadMaterial(Material);
}
