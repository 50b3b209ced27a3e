using Raylib_cs;

namespace Dravimo.Desktop.Rendering;

/// <summary>Materials for the game's own shaders, which take their colours from vertices and uniforms, never a texture.</summary>
internal static class ShaderMaterial
{
    /// <summary>
    /// A material that draws with <paramref name="shader"/> and binds no texture: Raylib's default material binds its
    /// white texture before every draw and unbinds it after, and each bind makes the driver revalidate its sampler
    /// state, which a software renderer does on the game thread.
    /// </summary>
    public static Material Create(Shader shader)
    {
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        unsafe
        {
            material.Maps[0].Texture.Id = 0;
        }
        return material;
    }
}
