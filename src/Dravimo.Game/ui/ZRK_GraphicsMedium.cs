namespace Dravimo.Game.UI;

/// <summary>Lit while the quality level is 1 ("Medium").</summary>
public sealed class ZRK_GraphicsMedium : QualityIndicator
{
    protected override int Level => 1;
}
