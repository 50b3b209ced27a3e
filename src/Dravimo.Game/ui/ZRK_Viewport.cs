using System.Numerics;
using Dravimo.Engine;
using Dravimo.Engine.UI;

namespace Dravimo.Game.UI;

/// <summary>The points pop-up: a number shown where a player's camera sees the vehicle, with a pop animation.</summary>
public sealed class ZRK_Viewport : Behaviour
{
    private static readonly SingleInstance<ZRK_Viewport> _Instance = new();

    private RectTransform? wsRT;
    private Text? text;
    private Animation? anim;

    public static ZRK_Viewport? Instance => _Instance.Find();

    /// <summary>The number last shown (for tests and the report).</summary>
    public string ShownText => text?.text ?? "";

    protected override void Start()
    {
        text = GetComponentInChildren<Text>();
        anim = GetComponentInChildren<Animation>();
    }

    /// <summary>Moves the pop-up over <paramref name="player"/> as <paramref name="cam"/> sees it and shows <paramref name="points"/>.</summary>
    public void ShowPoints(int points, Transform player, Camera? cam)
    {
        if (text is null)
            return;
        if (wsRT is null)
            wsRT = ZRK_UIHandlerGameplay.Instance?.gameplayCanvas?.GetComponent<RectTransform>();
        if (wsRT is null || cam is null)
            return;
        // The canvas covers the whole window while a split-screen camera draws into its half: place the number
        // where the window shows the car (the camera's viewport point carried through its rectangle).
        var w = Screen.width;
        var h = Screen.height;
        if (w <= 0 || h <= 0)
            return;
        var s = cam.WorldToScreenPoint(player.position);
        var rect = wsRT.rect;
        transform.localPosition = new Vector3((s.X / w - 0.5f) * rect.width, (s.Y / h - 0.5f) * rect.height, 0f);
        text.text = NumberText.Of(points);
        if (anim is not null)
        {
            if (anim.isPlaying)
                anim.Stop();
            anim.Play();
        }
    }
}
