using System.Collections;
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Match;
using Dravimo.Vehicles;

namespace Dravimo.Game.UI;

/// <summary>
/// One player's read-outs beyond the gameplay screen's own: the speed in km/h for either player, and on a split
/// screen player 2's nitrous, overspeed bar and score, so both halves show the same things. Refreshed on the
/// gameplay screen's 0.04 s of game time, so it stands still with the rest while the game is paused.
/// </summary>
public sealed class PlayerReadouts : Behaviour
{
    /// <summary>The gameplay screen that learns the players.</summary>
    public ZRK_UIHandlerGameplay? screen;

    /// <summary>0 for player 1, 1 for player 2.</summary>
    public int playerIndex;

    public Text? speedText;
    public Slider? nosBar;
    public Text? pointsLabel;
    public Text? overSpeedText;

    /// <summary>Its bool "BarEnabled" slides the overspeed bar in, as player 1's does.</summary>
    public Animator? overSpeedAnimator;

    private ZRK_PlayerHandler? shownPlayer;
    private Rigidbody? body;
    private CarController? car;
    private int shownSpeed = int.MinValue;
    private int shownPoints = int.MinValue;
    private int shownOverspeed = int.MinValue;

    /// <summary>The player whose read-outs these are, once the screen knows them.</summary>
    public ZRK_PlayerHandler? Player => screen is null ? null : playerIndex == 0 ? screen.PlayerHandler : screen.PlayerHandler2;

    protected override void OnEnable()
    {
        StopAllCoroutines();
        StartCoroutine(Refresh());
    }

    private IEnumerator Refresh()
    {
        var wait = new WaitForSeconds(ZRK_UIHandlerGameplay.ReadoutPeriod);
        while (true)
        {
            yield return wait;
            if (Player is { } p && p.IsAlive())
                Show(p);
        }
    }

    /// <summary>Speed in km/h shown for a body moving at <paramref name="metresPerSecond"/>.</summary>
    public static int ShownSpeed(float metresPerSecond) => (int)MathF.Round(metresPerSecond * 3.6f);

    private void Show(ZRK_PlayerHandler p)
    {
        if (p != shownPlayer)
        {
            shownPlayer = p;
            body = p.GetComponent<Rigidbody>();
            car = p.GetComponent<CarController>();
        }
        // The body's own speed, so a car that is out of the match still reads true while it rolls to a stop.
        if (speedText is not null)
            ZRK_UIHandlerGameplay.SetText(speedText, body.IsAlive() ? ShownSpeed(body.velocity.Length()) : 0, ref shownSpeed);
        if (nosBar is not null)
            nosBar.value = car.IsAlive() ? car.nitrous / 100f : 0f;
        var match = ZRK_GameplayHandler.Instance;
        if (pointsLabel is not null && match.IsAlive())
            ZRK_UIHandlerGameplay.SetText(pointsLabel, match.collectedTotalCoins, ref shownPoints);
        if (overSpeedAnimator is null && overSpeedText is null)
            return;
        var over = p.speed >= (ZRK_Properties.Instance?.minimumSpeedForOverSpeed ?? 60f);
        overSpeedAnimator?.SetBool("BarEnabled", over);
        if (over && overSpeedText is not null)
            ZRK_UIHandlerGameplay.SetText(overSpeedText, p.overSpeedCoins, ref shownOverspeed);
    }
}
