using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Game.UI;

/// <summary>
/// Keeps one set of end-of-run buttons on screen: while the game-over score board is up, the "Wrecked!" banner
/// drops its own restart and main-menu buttons and shrinks to its title; until then (and after a flip, which
/// brings no score board) the banner is the way out.
/// </summary>
public sealed class BannerYieldsToScoreBoard : Behaviour
{
    public GameObject? scoreBoard;
    public GameObject? buttons;
    public RectTransform? title;
    public float fullHeight = 150f;
    public float compactHeight = 84f;
    public float titleY = 30f;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    /// <summary>Whether the banner shows its buttons now.</summary>
    public bool ShowsButtons => buttons is not null && buttons.activeSelf;

    private void Apply()
    {
        if (buttons is null)
            return;
        var board = scoreBoard is not null && scoreBoard.activeInHierarchy;
        if (buttons.activeSelf != board)
            return;
        buttons.SetActive(!board);
        if (transform is RectTransform rt)
            rt.sizeDelta = new Vector2(rt.sizeDelta.X, board ? compactHeight : fullHeight);
        if (title is not null)
            title.anchoredPosition = new Vector2(title.anchoredPosition.X, board ? 0f : titleY);
    }
}
