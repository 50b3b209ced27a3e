using Dravimo.Engine;

namespace Dravimo.Game.Scenes;

/// <summary>Sky, ambient light and fog of the game's outdoor scenes, by day or by night.</summary>
public static class SceneLook
{
    /// <param name="night">Night sky and dark ambient light.</param>
    /// <param name="dayBrightness">Scales the day's ambient light (a town reads better a little darker).</param>
    /// <param name="fogScale">Scales the fog density.</param>
    public static void Apply(bool night, float dayBrightness = 1f, float fogScale = 1f)
    {
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Exponential;
        if (night)
        {
            RenderSettings.sky = Sky.Night();
            RenderSettings.ambientSkyColor = new Color(0.14f, 0.17f, 0.3f);
            RenderSettings.ambientGroundColor = new Color(0.06f, 0.06f, 0.08f);
            RenderSettings.fogColor = new Color(0.05f, 0.07f, 0.13f);
            RenderSettings.fogDensity = 0.005f * fogScale;
        }
        else
        {
            RenderSettings.sky = Sky.Day();
            RenderSettings.ambientSkyColor = new Color(0.56f, 0.63f, 0.76f) * dayBrightness;
            RenderSettings.ambientGroundColor = new Color(0.38f, 0.36f, 0.3f) * dayBrightness;
            RenderSettings.fogColor = new Color(0.74f, 0.84f, 0.94f);
            RenderSettings.fogDensity = 0.0022f * fogScale;
        }
    }
}
