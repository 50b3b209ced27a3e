using System.Numerics;
using Raylib_cs;

namespace Dravimo.Desktop.Rendering;

/// <summary>
/// The world shader: hemisphere ambient, the sun, up to <see cref="MaxLights"/> point and spot lights per draw,
/// emission and fog, lit in (approximately) linear light. World positions stay in game coordinates.
/// </summary>
public sealed class LitShader : IDisposable
{
    public const int MaxLights = 8;

    private const string VertexSource = """
        #version 330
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

    private const string FragmentSource = """
        #version 330
        #define MAX_LIGHTS 8
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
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
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            vec3 albedo = base.rgb * base.rgb;
            vec3 n = normalize(fragNormal);
            vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            light += sunColor * max(dot(n, -sunDir), 0.0);
            for (int i = 0; i < lightCount; i++)
            {
                vec3 toLight = lightPosRange[i].xyz - fragPosition;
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
            vec3 color = albedo * light + emission;
            float dist = length(viewPos - fragPosition);
            if (fogParams.y > 0.5)
            {
                float f;
                if (fogParams.y < 1.5)
                    f = exp(-fogParams.x * dist);
                else if (fogParams.y < 2.5)
                    f = exp(-(fogParams.x * dist) * (fogParams.x * dist));
                else
                    f = clamp((fogParams.w - dist) / max(fogParams.w - fogParams.z, 0.001), 0.0, 1.0);
                color = mix(fogColor, color, f);
            }
            // Fade into the horizon colour before the far plane, so the end of the drawn world never shows.
            color = mix(color, fadeColor, smoothstep(farFade.x, farFade.y, dist));
            finalColor = vec4(sqrt(color), base.a);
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

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The world shader did not compile on this OpenGL driver.");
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
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>A material that draws with this shader (its diffuse colour is set per draw).</summary>
    public Material Material;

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
    }

    public void SetEmission(Vector3 linearEmission) => Raylib.SetShaderValue(Shader, emissionLoc, linearEmission, ShaderUniformDataType.Vec3);

    public void SetLights(int count, Span<Vector4> posRange, Span<Vector4> colorInner, Span<Vector4> dirOuter)
    {
        Raylib.SetShaderValue(Shader, lightCountLoc, count, ShaderUniformDataType.Int);
        if (count == 0)
            return;
        Raylib.SetShaderValueV(Shader, lightPosLoc, posRange[..count], ShaderUniformDataType.Vec4, count);
        Raylib.SetShaderValueV(Shader, lightColorLoc, colorInner[..count], ShaderUniformDataType.Vec4, count);
        Raylib.SetShaderValueV(Shader, lightDirLoc, dirOuter[..count], ShaderUniformDataType.Vec4, count);
    }

    public void Dispose() => Raylib.UnloadMaterial(Material);
}
