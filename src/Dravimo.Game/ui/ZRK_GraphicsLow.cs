namespace Dravimo.Game.UI;

/// <summary>Lit while the quality level is 0 ("Low").</summary>
public sealed class ZRK_GraphicsLow : QualityIndicator
{
    protected override int Level => 0;
}
