/*
 * Flips the stored lens-flare preference and applies it to the scene's flare layers at once.
 * Update picks the button's picture from the preference, which counts as on when nothing is
 * stored.
 */
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Match;

namespace Dravimo.Game.UI;

/// <summary>The lens-flare option button.</summary>
public sealed class ZRK_GraphicsLensFlares : Behaviour
{
    private Image? sprite;
    public Sprite? onSprite;
    private Sprite? offSprite;

    protected override void Awake()
    {
        sprite = GetComponent<Image>();
        offSprite = sprite?.sprite;
    }

    /// <summary>Switches lens flares and every flare layer of the scene.</summary>
    public void Check()
    {
        // This is the state before the press, so both the preference and the layers take its
        // opposite.
        var on = PlayerPrefs.GetInt(StoredKeys.LensFlares, 1) != 0;
        PlayerPrefs.SetInt(StoredKeys.LensFlares, on ? 0 : 1);
        foreach (var layer in FindObjectsOfType<FlareLayer>(includeInactive: true))
            layer.enabled = !on;
    }

    protected override void Update()
    {
        if (sprite is null)
            return;
        var wanted = PlayerPrefs.GetInt(StoredKeys.LensFlares, 1) == 1 ? onSprite : offSprite;
        if (sprite.sprite != wanted)
            sprite.sprite = wanted;
    }
}
