using System.Globalization;
using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Play;

/// <summary>
/// Coins reach the level's counter while level 1 is played: a group shot down in the run leaves coins on
/// the road that the runner rides through, and the coins that break out of the hex field and the chest's
/// guard in the shooting phase fly to the runner and are taken. The counter on screen shows them.
/// </summary>
public sealed class RunCoinsTests
{
    [Fact]
    public void TheLevelsCoinCounterRisesInTheRunAndAgainInTheShootingPhase()
    {
        using var game = new GameFixture();
        var session = new PlaySession(game.Host, new ScriptedPlayer(game.Host));
        game.Context = () => "path " + string.Join(" > ", session.Path);
        game.Step("open the loading scene", () => Assert.True(game.Host.Start(), "the first scene could not be built"));
        game.Until("merge screen of level 1 shown", () => GameFixture.MergeScreenShown, 1200);

        int shownInRun = 0;
        int atShootOut = -1;
        int shownInShootOut = 0;
        var result = session.PlayLevel(eachFrame: () =>
        {
            var states = Singleton<GameStatesController>.I;
            var wallet = Singleton<CurrencyManager>.I;
            if (states == null || states.IsDestroyed || wallet == null || wallet.IsDestroyed)
            {
                return;
            }

            var texts = wallet.inGameCoinContainer.currencyTextObjects;
            int shown = int.Parse(texts[0].currencyText!.Text, CultureInfo.InvariantCulture);
            if (states.CurrentState == State.Runner)
            {
                shownInRun = Math.Max(shownInRun, shown);
            }
            else if (states.CurrentState == State.FPS)
            {
                atShootOut = atShootOut < 0 ? wallet.inGameCoinContainer.currentPreciseCoin : atShootOut;
                shownInShootOut = Math.Max(shownInShootOut, shown);
            }
        });

        Assert.Equal(State.Win, result);
        Assert.True(shownInRun > 0, "the counter showed no coin during the run");
        Assert.True(shownInShootOut > atShootOut, $"no coin reached the counter in the shooting phase (it held {atShootOut} when it began)");
    }
}
