using Fletchline.Engine;
using Fletchline.Platform.Ads;
using VantorSDK;

namespace Fletchline.Game.Tests.Ads;

/// <summary>The shipped game with its SDK's advertising started and the first ads loaded.</summary>
internal static class AdGame
{
    public static MediationClient Mediation => MediationClient.Current;

    public static AdManager Wrapper => (AdManager)AdManagerBase.Instance!;

    /// <summary>Opens the game at <paramref name="levelCount"/> levels played; <paramref name="setUp"/> runs before the loading scene (forced failures).</summary>
    public static GameFixture Start(int levelCount = 2, Action<MediationFailures>? setUp = null)
    {
        var game = new GameFixture();
        Prefs.SetInt("LevelCount", levelCount);
        setUp?.Invoke(MediationClient.Current.Failures);
        game.Open();
        game.Until("the SDK started", () => Vantor.IsInitialized, 600);
        game.Host.StepSeconds(MediationClient.LoadSeconds + 0.2f);
        return game;
    }

    /// <summary>Steps until a full-screen ad is up; fails the step when none comes.</summary>
    public static AdScreen WaitForAd(GameFixture game, int frames = 30)
    {
        game.Until("a full-screen ad is up", () => Mediation.Showing is not null, frames);
        return Mediation.Showing!;
    }

    /// <summary>Presses and releases the ad's close control with the scripted finger.</summary>
    public static void PressClose(GameFixture game)
    {
        var screen = EngineRuntime.Current!.Screen;
        game.Host.Click(AdScreen.CloseCentre(screen.Width, screen.Height));
    }
}
