namespace Dravimo.Game.UI;

/// <summary>Lit while the quality level is 2 ("High").</summary>
public sealed class ZRK_GraphicsHigh : QualityIndicator
{
    protected override int Level => 2;
}
