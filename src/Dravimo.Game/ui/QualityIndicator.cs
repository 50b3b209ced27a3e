using Dravimo.Engine;
using Dravimo.Engine.UI;

namespace Dravimo.Game.UI;

/// <summary>
/// Shows whether the engine's quality level is this indicator's: its image shows <see cref="onSprite"/> while it
/// is, and the sprite it was made with otherwise. Checked every frame (also while paused); the sprite is only
/// assigned when it changes.
/// </summary>
public abstract class QualityIndicator : Behaviour
{
    private Image? sprite;
    public Sprite? onSprite;
    private Sprite? offSprite;

    /// <summary>The quality level this indicator stands for.</summary>
    protected abstract int Level { get; }

    protected override void Awake()
    {
        sprite = GetComponent<Image>();
        offSprite = sprite?.sprite;
    }

    protected override void OnEnable() => Update();

    protected override void Update()
    {
        if (sprite is null)
            return;
        var wanted = QualitySettings.GetQualityLevel() == Level ? onSprite : offSprite;
        if (sprite.sprite != wanted)
            sprite.sprite = wanted;
    }
}
