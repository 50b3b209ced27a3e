using Dravimo.Engine;

namespace Dravimo.Game.Town;

/// <summary>One group of patient pickup points; the mission uses the groups in order, one further per delivery.</summary>
[Serializable]
public sealed class PointXLists
{
    public Transform[] PointX = [];
}
