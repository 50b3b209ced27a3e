using Dravimo.Engine;
using Dravimo.Platform;

namespace Dravimo.Game.Services;

/// <summary>
/// The rate prompt: opens the rate window after every so many counted match ends in the town, and at once from
/// its button. The counters live for the whole run; the match end counts, the remote configuration sets the
/// interval.
/// </summary>
public sealed class Rate : Behaviour
{
    /// <summary>The scene whose Rate prompts by itself.</summary>
    public const string PromptScene = "Zido_DiruRero";

    /// <summary>Counted match ends since the last prompt; starts at -1.</summary>
    public static int RateCounter = -1;

    /// <summary>Prompt when <see cref="RateCounter"/> reaches this; 0 or less switches the automatic prompt off.</summary>
    public static long RateCountToShow;

    private string currentscene = "";

    [EngineReset]
    private static void ResetRun()
    {
        RateCounter = -1;
        RateCountToShow = 0;
    }

    protected override void Awake()
    {
        Application.targetFrameRate = 600;
    }

    protected override void Start()
    {
        currentscene = SceneManager.GetActiveScene().name;
    }

    protected override void Update()
    {
        if (currentscene != PromptScene)
            return;
        if (RateCountToShow >= 1 && RateCounter >= RateCountToShow)
        {
            RateCounter = -1;
            OpenWindow();
        }
    }

    /// <summary>Opens the rate window at once; the counters stay as they are.</summary>
    public void OpenRateSystem() => OpenWindow();

    private static void OpenWindow()
    {
        if (PlatformServices.Current?.RatePrompt is { } prompt)
            prompt.Open();
        else
            Log.Warning("Rate: no rate window in this run.");
    }
}
