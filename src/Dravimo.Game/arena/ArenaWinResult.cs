using Dravimo.Engine;
using Dravimo.Game.Match;
using Dravimo.Game.UI;

namespace Dravimo.Game.Arena;

/// <summary>
/// Raises the arena's win on the match once the win sequence has played (the arena controller switches itself
/// off at its end): the match ends with <see cref="ZRK_GameplayHandler.GameOverState.Win"/>, the score board reads
/// "You Win", and after the match's game-over delay the game-over screen replaces the in-match screen.
/// </summary>
public sealed class ArenaWinResult : Behaviour
{
    private bool raised;
    private float shownAt = float.NaN;

    protected override void Update()
    {
        if (!raised)
        {
            var arena = ZRK_ArenaHandler.Instance;
            if (arena is null || !arena.WinStarted || arena.enabled)
                return;
            var match = ZRK_GameplayHandler.Instance;
            if (match is null || !match.GameStarted)
                return;
            raised = true;
            match.GameOver(ZRK_GameplayHandler.GameOverState.Win);
            shownAt = Time.unscaledTime + ZRK_GameplayHandler.GameOverDelay / MathF.Max(Time.timeScale, 0.01f);
            return;
        }
        if (!float.IsNaN(shownAt) && Time.unscaledTime >= shownAt)
        {
            shownAt = float.NaN;
            ZRK_UIHandlerGameplay.Instance?.ShowGameOverScreen();
        }
    }
}
