/*
 * Plays levels end to end through the fixture: merge screen, hand-over, run, climax, result panel,
 * and the reload that brings the next merge screen. Most tests keep the state machine of the old
 * scene in a local, because its destruction is the sign that the reload has happened, and fetch
 * the singletons again afterwards. Coins, level index and texts are then read from the new scene.
 * Later tests cover push-backs, a repeated run start, the frame rate target and slow motion.
 */
using System.Globalization;
using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Cycle;

/// <summary>Whole levels of the shipped game, from the loading scene to the next level's merge screen.</summary>
public sealed class LevelCycleTests
{
    private static string LevelText() => Ui.levelTexts[0].Text;

    /// <summary>
    /// Looked up on each use, so after a reload it gives the new scene's interface and not the
    /// destroyed one.
    /// </summary>
    private static UIManager Ui => GameFixture.Ui;

    private static int TotalCoins => Singleton<CurrencyManager>.I!.totalCoinContainer.currentPreciseCoin;

    /// <summary>
    /// Coins won in this level, kept apart from the total until the way back banks them.
    /// </summary>
    private static int LevelCoins => Singleton<CurrencyManager>.I!.inGameCoinContainer.currentPreciseCoin;

    [Fact]
    public void BigWinFromTheLoadingSceneReloadsIntoLevelTwoAndSurvivesAReopen()
    {
        // The test makes the folder itself, so the fixture does not delete it on disposal and the
        // second game can open the same data.
        string data = GameFixture.NewDataDirectory();
        using (var game = new GameFixture(dataDirectory: data))
        {
            var host = game.Host;
            Assert.True(host.Start());
            host.Step();
            var loading = SceneObject.FindFirstOfType<LoadingMaster>()!;
            var texts = new List<string> { loading.percentText!.Text };
            while (!GameFixture.InGameScene)
            {
                // Keeps a loading scene that never finishes from looping forever.
                Assert.True(host.Runtime.Clock.UnscaledTimeAsDouble < 5, "the loading scene never let the game in");
                host.Step();
                texts.Add(loading.percentText.Text);
            }

            // Three whole seconds at least, counted from the first frame; the bar ran from 0% to 100% without going back.
            Assert.InRange(host.Runtime.Clock.UnscaledTimeAsDouble, 3.0, 4.0);
            Assert.Equal("0%", texts[0]);
            Assert.Equal("100%", texts[^1]);
            var values = texts.Select(t => int.Parse(t.TrimEnd('%'), CultureInfo.InvariantCulture)).ToList();
            // Equal to its own sorted copy means that the percentage never fell; repeated values
            // are allowed.
            Assert.Equal(values.OrderBy(v => v), values);

            // The game scene opens behind the opaque cover, which fades out once the merge screen is built.
            Assert.Equal(1f, GameFixture.Cover.Alpha);
            game.WaitForMergeScreen();
            Assert.Equal("关卡 1", LevelText());
            Assert.Equal(0, GameFixture.Levels.LevelIndex);
            var states = GameFixture.States;
            Assert.False(states.IsInGame);

            game.HandOverToRun();
            Assert.True(states.IsInGame);
            Assert.True(Ui.inGameUI!.ActiveSelf);
            Assert.Equal("关卡 1", Ui.levelTexts[1].Text);

            states.InGameToEndGameStart(null);
            Assert.Equal(State.RunnerToFPS, states.CurrentState);
            Assert.True(host.StepUntil(() => states.CurrentState == State.FPS, 120));
            Assert.True(Ui.endGameUI!.ActiveSelf);

            states.BigWin();
            Assert.Equal(State.Win, states.CurrentState);
            // The next level is saved at the win itself, before any button is tapped, while the
            // 200 coins still lie in the level's own container.
            Assert.Equal(1, Prefs.GetInt("LevelCount", -1));
            Assert.Equal(200, LevelCoins);

            // The first level's panel is the one without an offer, shown after 0.6 s of game time.
            host.StepSeconds(0.5f);
            // 0.5 s is just short of the panel's delay, and the next 0.15 s brings it to 0.65 s,
            // just past it.
            Assert.False(Ui.noAdWinUI!.ActiveSelf);
            host.StepSeconds(0.15f);
            Assert.True(Ui.noAdWinUI.ActiveSelf);
            Assert.False(Ui.winUI!.ActiveSelf);

            GameFixture.ClickButton(Ui.noAdWinToBeforeButton!);
            Assert.Equal(State.WinToMerge, states.CurrentState);
            Assert.Equal(200, TotalCoins);
            host.Step(10);
            // Ten frames after the tap the cover is partly faded in, so the scene is left by a
            // fade and not by a cut.
            Assert.InRange(GameFixture.Cover.Alpha, 0.1f, 0.99f);
            game.WaitForReload(states);

            Assert.Equal("关卡 2", LevelText());
            Assert.Equal(1, GameFixture.Levels.LevelIndex);
            Assert.Equal(0, LevelCoins);
            Assert.Equal(200, TotalCoins);
            Assert.Equal(1, Prefs.GetInt("LevelCount", -1));
            Assert.Equal(1, Prefs.GetInt("FireRateStep", -1));
            Assert.Empty(game.Lines);
        }

        // A second game on the same folder has to find the level and the coins in what the first
        // one saved.
        using (var reopened = new GameFixture(dataDirectory: data))
        {
            reopened.Open();
            Assert.Equal(1, GameFixture.Levels.LevelIndex);
            Assert.Equal("关卡 2", LevelText());
            Assert.Equal(200, TotalCoins);
        }

        Directory.Delete(data, true);
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method, which C# does not allow to be
    /// less accessible than the method.
    /// </summary>
    public enum Outcome
    {
        SmallWin,
        HardLose,
        Restart,
    }

    /// <summary>
    /// A win moves on and banks 200, a hard loss banks 200 but repeats the level, and a restart
    /// repeats it with nothing banked.
    /// </summary>
    [Theory]
    [InlineData(Outcome.SmallWin, 1, 200)]
    [InlineData(Outcome.HardLose, 0, 200)]
    [InlineData(Outcome.Restart, 0, 0)]
    public void EveryWayBackReloadsIntoTheRightLevelAndBanksTheLevelsCoins(Outcome outcome, int nextLevel, int banked)
    {
        using var game = new GameFixture().Open();
        var host = game.Host;
        var states = GameFixture.States;
        game.HandOverToRun();
        // Each case leaves here the button that leads back from its outcome; the two result panels
        // need 0.7 s to appear, the restart button does not.
        UiButton button;
        switch (outcome)
        {
            case Outcome.SmallWin:
                states.SmallWin(true);
                Assert.Equal(State.Win, states.CurrentState);
                host.StepSeconds(0.7f);
                button = Ui.noAdWinToBeforeButton!;
                break;
            case Outcome.HardLose:
                states.Lose(true);
                Assert.Equal(State.Lose, states.CurrentState);
                Assert.Equal(200, LevelCoins);
                host.StepSeconds(0.7f);
                Assert.True(Ui.failUI!.ActiveSelf);
                Assert.True(Singleton<CurrencyManager>.I!.failCurrencyText!.ActiveSelf);
                button = Ui.failContinueButton!;
                break;
            default:
                button = Ui.restartButton!;
                break;
        }

        // The default of 0 lets a key that was never written count as the first level.
        Assert.Equal(nextLevel, Prefs.GetInt("LevelCount", 0));
        GameFixture.ClickButton(button);
        Assert.Equal(outcome switch { Outcome.SmallWin => State.WinToMerge, Outcome.HardLose => State.LoseToMerge, _ => State.Restart }, states.CurrentState);

        // A second tap on the way out changes nothing.
        button.Click();
        game.WaitForReload(states);
        Assert.Equal(nextLevel, GameFixture.Levels.LevelIndex);
        Assert.Equal("关卡 " + (nextLevel + 1), LevelText());
        Assert.Equal(banked, TotalCoins);
        Assert.Empty(game.Lines);
    }

    [Fact]
    public void APushBackFailureCostsEveryBowFireRateAndTheLevelGoesOnIntoTheNextScene()
    {
        using var game = new GameFixture().Open();
        var host = game.Host;
        var states = GameFixture.States;
        game.HandOverToRun();
        var runner = Singleton<PlayerMovementController>.I!;
        var changer = Singleton<GunChanger>.I!;
        // Single also requires that there is exactly one bow, so its rate stands for all of them.
        var bow = Assert.Single(changer.guns);
        Assert.Equal(0.5f, bow.CurrentFireRatePercentage, 4);
        host.StepSeconds(1f);
        float z = runner.Transform.Position.Z;
        Assert.True(z > 1f, "the runner does not ride");

        states.Lose(false);
        // A loss with false is a push-back: the run goes on and the bow pays 0.2 of its fire rate,
        // 0.5 to 0.3.
        Assert.Equal(State.Runner, states.CurrentState);
        Assert.Equal(0.3f, bow.CurrentFireRatePercentage, 4);

        // The push-back is a timed slide back, easing to rest over half a second.
        host.StepSeconds(0.6f);
        Assert.True(runner.Transform.Position.Z < z - 0.5f, "the runner was not pushed back");
        var effect = changer.lastGunParticle;
        Assert.NotNull(effect);
        Assert.Same(changer.particleHolder, effect!.Transform.Parent);
        Assert.Equal(0, LevelCoins);

        // Pushed back again and again, the fire rate stops at 0.
        states.Lose(false);
        states.Lose(false);
        // 0.3 falls to 0.1, and the third push-back would give -0.1 but is held at 0.
        Assert.Equal(0f, bow.CurrentFireRatePercentage, 4);
        Assert.Equal(3, runner.pushBackCount);

        // The pooled effect was parented to this scene's bow; it must serve the next level as well.
        states.BigWin();
        host.StepSeconds(0.7f);
        GameFixture.ClickButton(Ui.noAdWinToBeforeButton!);
        game.WaitForReload(states);
        game.HandOverToRun();
        GameFixture.States.Lose(false);
        var again = Singleton<GunChanger>.I!.lastGunParticle;
        Assert.NotNull(again);
        Assert.True(again!.ActiveInHierarchy);
        Assert.Empty(game.Lines);
    }

    [Fact]
    public void ASecondRunStartRunsTheWholeStartAgainAndTheClimaxTriggerWaitsForIt()
    {
        using var game = new GameFixture().Open();
        var host = game.Host;
        var states = GameFixture.States;
        int runStarts = 0;
        // Subscribed before the hand-over, which raises the first run start.
        states.onRunnerStart += () => runStarts++;
        game.HandOverToRun();
        Assert.Equal(1, runStarts);

        // A track's run-start trigger on the runner's first contact: back to CollectToRunner, where the
        // climax trigger is ignored, and the run begins once more.
        states.CollectToInGameStart();
        Assert.Equal(State.CollectToRunner, states.CurrentState);
        Assert.Equal(2, runStarts);
        // Called during CollectToRunner, this must change nothing; the same call after the run has
        // begun starts the climax.
        states.InGameToEndGameStart(null);
        Assert.Equal(State.CollectToRunner, states.CurrentState);
        Assert.True(host.StepUntil(() => states.CurrentState == State.Runner, 600));
        states.InGameToEndGameStart(null);
        Assert.Equal(State.RunnerToFPS, states.CurrentState);
        Assert.True(host.StepUntil(() => states.CurrentState == State.FPS, 120));
        // Time for anything left over from the two run starts to act; the climax must still stand
        // afterwards.
        host.StepSeconds(1.5f);
        Assert.Equal(State.FPS, states.CurrentState);
    }

    [Fact]
    public void EveryLoadOfTheGameSceneAimsAt120FramesPerSecond()
    {
        using var game = new GameFixture().Open();
        Assert.Equal(120, GameTime.TargetFrameRate);
        Assert.Equal(0, GameTime.VSyncCount);

        // A rate the governor chose lasts only until the next load: at 60 frames per second it picks 60.
        var governor = QualityManager.Instance!;
        // Shortens the wait before the governor measures, so that one full sample and a few spare
        // frames are enough for its choice.
        governor.measureCounter = 0.01f;
        game.Host.Step(governor.frameSampleSize + 5);
        Assert.Equal(60, GameTime.TargetFrameRate);
        var states = GameFixture.States;
        // Loads the game scene directly, without playing a level, since only the load should
        // restore the target.
        Scenes.Load(1);
        Assert.True(game.Host.StepUntil(() => states.IsDestroyed, 60));
        game.Host.Step(2);
        Assert.Equal(120, GameTime.TargetFrameRate);
    }

    [Fact]
    public void SlowMotionAtTheEndOfALevelDoesNotLeakIntoTheNextOne()
    {
        using var game = new GameFixture().Open();
        var host = game.Host;
        var states = GameFixture.States;
        game.HandOverToRun();
        states.BigWin();
        GameTime.TimeScale = 0.05f;
        GameTime.PhysicsStepLength = 0.001f;
        // At a time scale of 0.05, 13 s of stepping make 0.65 s of game time, just past the
        // panel's 0.6 s.
        host.StepSeconds(13f);
        GameFixture.ClickButton(Ui.noAdWinToBeforeButton!);
        // The way out starts while time is still slowed, hence the generous limit of 2000 frames.
        Assert.True(host.StepUntil(() => states.IsDestroyed, 2000));
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Equal(0.02f, GameTime.PhysicsStepLength);
        host.Step();
        var time = Singleton<TimeController>.I!;
        // The new scene's controller must hold the normal values too; had it started from the
        // slowed ones, it would carry them on as its normal.
        Assert.Equal(1f, time.normalTimeScale);
        Assert.Equal(0.02f, time.fixedDeltaTime);
        game.WaitForMergeScreen();
    }
}
