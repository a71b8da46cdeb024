/*
 * Times how long the loading scene holds the game back, measured on the runtime's own clock while
 * the test steps frames by hand. One test scripts the moment of consent through ScriptedAds; the
 * other removes the advertising wrapper and expects loading to go on with a single logged error.
 */
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Cycle;

/// <summary>The loading scene lets the game in after consent and a minimum of whole seconds from its first frame.</summary>
public sealed class LoadingTests
{
    /// <summary>
    /// With consent from the start the three-second minimum decides; with consent at 5.5 seconds
    /// the minimum has already passed, so consent decides.
    /// </summary>
    [Theory]
    [InlineData(0f, 3.0, 4.0)]
    [InlineData(5.5f, 5.5, 5.8)]
    public void TheGameComesAfterConsentAndTheMinimumTime(float consentAfter, double earliest, double latest)
    {
        using var game = new GameFixture();
        Assert.True(game.Host.Start());
        var ads = ScriptedAds.Install();
        ads.Consent = consentAfter <= 0f;
        var clock = game.Host.Runtime.Clock;
        while (!GameFixture.InGameScene)
        {
            // Bounds the loop, which would otherwise spin forever if the scene never changed.
            Assert.True(clock.UnscaledTimeAsDouble < 10, "the game never came");
            if (!ads.Consent && clock.UnscaledTimeAsDouble >= consentAfter)
            {
                ads.Consent = true;
            }

            game.Host.Step();
        }

        Assert.InRange(clock.UnscaledTimeAsDouble, earliest, latest);
    }

    [Fact]
    public void WithoutTheAdvertisingWrapperConsentCountsAsGivenWithAnError()
    {
        using var game = new GameFixture();
        game.Logs.Expect("consent");
        Assert.True(game.Host.Start());
        // Start has run but no frame has been stepped yet, so loading meets the missing wrapper
        // from its first frame.
        EngineObject.DestroyImmediate(AdManagerBase.Instance!.SceneObject);
        Assert.True(game.Host.StepUntil(() => GameFixture.InGameScene, 400));
        Assert.Single(game.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains("consent", StringComparison.Ordinal));
        game.WaitForMergeScreen();
    }
}
