using Dravimo.Engine;

namespace Dravimo.Game.UI;

/// <summary>An overlay that exists once for the whole run: the first one survives scene loads, later ones remove themselves.</summary>
public sealed class ZRK_Watermark : Behaviour
{
    private static ZRK_Watermark? instance;

    public static ZRK_Watermark? Instance => instance.IsAlive() ? instance : null;

    [EngineReset]
    private static void ResetInstance() => instance = null;

    protected override void Start()
    {
        if (!instance.IsAlive())
        {
            instance = this;
            DontDestroyOnLoad(gameObject);
            return;
        }
        if (instance != this)
            Destroy(gameObject);
    }
}
