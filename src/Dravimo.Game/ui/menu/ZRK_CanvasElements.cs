using Dravimo.Engine;

namespace Dravimo.Game.UI;

/// <summary>Marks an interface element as one of the menu's canvas elements; it has no behaviour.</summary>
public sealed class ZRK_CanvasElements : Behaviour;
