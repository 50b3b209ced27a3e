using Dravimo.Engine;
using Dravimo.Game.Content;

namespace Dravimo.Game.Match;

/// <summary>Turns the clip names of the settings assets into the game's synthesised clips.</summary>
public static class ClipLibrary
{
    /// <summary>The clip of that name; an unknown name is reported once per lookup and gives no clip.</summary>
    public static AudioClip? Resolve(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        var clip = SoundLibrary.Get(name);
        if (clip is null)
            Log.Error($"Settings name a clip '{name}' that the game does not have. Clips: {string.Join(", ", SoundNames.All)}.");
        return clip;
    }

    public static AudioClip[] ResolveAll(string[] names)
    {
        var list = new List<AudioClip>(names.Length);
        foreach (var n in names)
        {
            if (Resolve(n) is { } clip)
                list.Add(clip);
        }
        return list.ToArray();
    }
}
