using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>The engine-loop source every driven vehicle keeps: playing while the engine runs, stopped otherwise.</summary>
internal static class EngineLoop
{
    /// <summary>Starts or stops <paramref name="source"/> to follow <paramref name="running"/>; true when it should be shaped this frame.</summary>
    public static bool Follow([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] AudioSource? source, bool running)
    {
        if (source is null || !source.IsAlive())
            return false;
        if (!running)
        {
            if (source.isPlaying)
                source.Stop();
            return false;
        }
        if (!source.isPlaying)
            source.Play();
        return true;
    }
}
