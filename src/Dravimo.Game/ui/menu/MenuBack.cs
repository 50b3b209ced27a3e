using Dravimo.Engine;

namespace Dravimo.Game.UI;

/// <summary>
/// Where Escape / B leads from each menu panel: an open error pop-up closes first, then the topmost open panel
/// that has a way back takes it. Nothing to go back from (the first screen) is left to the exit panel.
/// </summary>
public sealed class MenuBack : Behaviour
{
    private static readonly SingleInstance<MenuBack> _Instance = new();

    private readonly List<(GameObject Panel, Action Back)> routes = [];

    public static MenuBack? Instance => _Instance.Find();

    /// <summary>While <paramref name="panel"/> shows, going back runs <paramref name="back"/>; panels added later are checked first.</summary>
    public void Add(GameObject panel, Action back) => routes.Insert(0, (panel, back));

    /// <summary>
    /// A panel that reads Escape and B itself (the join panel) has stepped back this frame: the same press does not
    /// step back once more.
    /// </summary>
    public void SteppedBackThisFrame() => steppedBackAt = Time.frameCount;

    private int steppedBackAt = -1;

    /// <summary>Steps back once; false when there is nowhere to go back to.</summary>
    public bool GoBack()
    {
        if (steppedBackAt == Time.frameCount)
            return true;
        var error = ZRK_Error.Instance;
        if (error is not null && error.IsOpen)
        {
            error.CloseError();
            return true;
        }
        foreach (var (panel, back) in routes)
        {
            if (panel.activeInHierarchy)
            {
                back();
                return true;
            }
        }
        return false;
    }
}
