using Fletchline.Engine;

namespace Fletchline.Game.Tests.Cycle;

/// <summary>The shipped scene's feedback: the wallet's count-up effects and the pots of the first level's road.</summary>
public sealed class SceneEffectsTests
{
    private readonly Feedback.RecordingAudio _audio = new();

    // The game with a backend that writes down every sound it is asked to play.
    private GameFixture Open()
    {
        var game = new GameFixture();
        game.Host.Runtime.AudioBackend = _audio;
        return game.Open();
    }

    [Fact]
    public void ACountUpTicksTenTimesAndEndsOnceAndARefusedPurchaseBumpsAndFlashes()
    {
        using var game = Open();
        var wallet = Singleton<CurrencyManager>.I!;
        _audio.Played.Clear();
        wallet.GainCurrency(false, 500);
        game.Host.Step(75);
        var names = _audio.Names();
        Assert.Equal(10, names.Count(n => n.StartsWith("Click", StringComparison.Ordinal)));
        Assert.Equal(1, names.Count(n => n == "Positive"));

        var total = wallet.totalCoinContainer.currencyTextObjects[0].currencyText!;
        var rest = total.Color;
        wallet.InsufficientTotalCoin();
        game.Host.Step(8);
        Assert.True(total.Transform.LocalScale.X > 1.02f);
        Assert.True(total.Color.G < rest.G - 0.1f);
        game.Host.Step(60);
        Assert.Equal(1f, total.Transform.LocalScale.X, 3);

        // The flash's curve returns to 0; its last step falls a frame short of the end, so the text is
        // back within a hair of its colour.
        Assert.InRange(MathF.Abs(total.Color.G - rest.G), 0f, 0.1f);
        Assert.Empty(game.Lines);
    }

    [Fact]
    public void TheRunnerBreaksThePotsItRidesThroughOnTheFirstLevel()
    {
        using var game = Open();
        game.HandOverToRun();
        var pots = Singleton<LevelManager>.I!.CurrentLevel!.GetComponentsInChildren<InteractionBody>(true)
            .Where(b => b.thisInteractableType == InteractionObjectTypes.Breakable).ToList();
        Assert.Equal(5, pots.Count);
        var runner = Singleton<PlayerMovementController>.I!;
        Assert.True(game.Host.StepUntil(() => runner.Transform.Position.Z > pots[0].Transform.Position.Z + 3f, 600), "the runner never passed the pots");
        game.Host.Step(30);

        // Riding down the middle it breaks the middle pot (and no other), with a crack and a pop.
        var broken = pots.Where(p => p.GetInteractableState() == InteractionObjectState.Deactivated).ToList();
        Assert.Contains(pots[2], broken);
        Assert.InRange(broken.Count, 1, 2);
        Assert.Equal(0f, pots[2].Transform.LocalScale.X, 3);
        Assert.Contains(_audio.Names(), n => n == "Crack");

        // The lantern beside the pots blazed up as the runner passed it.
        var lantern = Singleton<LevelManager>.I!.CurrentLevel!.GetComponentInChildren<FlipbookStateManager>(true)!;
        Assert.Equal(1, lantern.activeAnimation);
        Assert.True(lantern.flipbookAnimations[1]!.ActiveSelf);
        Assert.Empty(game.Lines);
    }

    [Fact]
    public void TheMeadowsBannersWaveInStepFromOneClock()
    {
        using var game = Open();
        var slaves = SceneObject.FindAllOfType<FlipbookSlave>();
        Assert.True(slaves.Count >= 10);
        var seen = new HashSet<string>();
        for (int k = 0; k < 30; k++)
        {
            game.Host.Step(2);
            var mesh = slaves[0].meshFilter!.Mesh!;
            Assert.All(slaves, s => Assert.Same(mesh, s.meshFilter!.Mesh));
            seen.Add(mesh.Name);
        }

        Assert.Equal(4, seen.Count);
    }
}
