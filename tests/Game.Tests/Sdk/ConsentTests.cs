/*
 * Plays the consent popup through a real game start and checks three things together: whether the
 * popup is on screen, what is stored under ConsentKey, and how far the game has come. The tests
 * prepare the stored answer or the settings after building the fixture but before starting the
 * host, since the start is where the decision is made. From there they step frames, click the
 * popup's buttons and look again. Only a stored 1 counts as consent.
 */
using Fletchline.Engine;
using Fletchline.Platform;
using Fletchline.Testing;
using VantorSDK;
using VantorSDK.Module.PrivacyPolicy;

namespace Fletchline.Game.Tests.Sdk;

/// <summary>The consent popup from the shipped loading scene: what counts as an answer, what holds the game, and what never counts as consent.</summary>
public sealed class ConsentTests
{
    /// <summary>
    /// Searches the scene again on each read, so it turns null once the popup is gone. Tests that
    /// need the old object afterwards keep it in a local.
    /// </summary>
    private static PrivacyPolicyController? Popup => SceneObject.FindFirstOfType<PrivacyPolicyController>();

    [Theory]
    [InlineData("absent", false)]
    [InlineData("0", false)]
    [InlineData("7", true)]
    [InlineData("yes", true)]
    [InlineData("1", false)]
    public void OnlyAStoredOneIsAnAnswerAnythingElseIsAskedAgainAndAStrangeValueIsLogged(string stored, bool warned)
    {
        using var game = new GameFixture(consent: false);
        var prefs = game.Host.Runtime.Prefs;
        if (stored != "absent")
        {
            // "0", "1" and "7" are stored as integers and "yes" as a string, so a value of the
            // wrong type is covered too.
            if (int.TryParse(stored, out int n))
            {
                prefs.SetInt(GameFixture.ConsentKey, n);
            }
            else
            {
                prefs.SetString(GameFixture.ConsentKey, stored);
            }
        }

        Assert.True(game.Host.Start());
        // Time enough for the game scene to come in if nothing holds it, so still being outside it
        // means the popup is what it waits for.
        game.Host.StepSeconds(5f);

        bool asked = stored != "1";
        Assert.Equal(asked, Popup != null);
        Assert.Equal(!asked, GameFixture.InGameScene);
        // 0 is asked again without a warning, as an ordinary "no answer"; 7 and "yes" are asked
        // again with one.
        Assert.Equal(warned ? 1 : 0, game.Lines.Count(l => l.Contains("Vantor:W:", StringComparison.Ordinal) && l.Contains(GameFixture.ConsentKey, StringComparison.Ordinal)));
        if (asked)
        {
            game.ClickOnScreen(Popup!.AcceptButton!);
            // Accepting overwrites the strange value with 1, so the next start won't ask again.
            Assert.Equal(1, Prefs.GetInt(GameFixture.ConsentKey));
            game.WaitForMergeScreen();
            Assert.Null(Popup);
        }
    }

    [Fact]
    public void WithTheConsentSwitchOffNothingIsAskedNothingIsStoredAndTheGameComesIn()
    {
        using var game = new GameFixture(consent: false);
        Settings.Instance!.CoreSettings.IsPrivacyPolicyEnabled = false;
        game.Open();

        Assert.Null(Popup);
        // Having the switch off is not recorded as an answer, so turning it on later would still
        // bring up the question.
        Assert.False(Prefs.HasKey(GameFixture.ConsentKey));
        Assert.True(AdManagerBase.Instance!.GetPrivacyAccepted());
        Assert.Empty(game.Lines);
    }

    [Fact]
    public void AMissingTemplateIsAnErrorAndABuiltInPopupAsksInsteadNeverTakenAsConsent()
    {
        using var game = new GameFixture(consent: false);
        // The popup is still switched on here and only its template is missing, which must not be
        // treated like the switch being off.
        Settings.Instance!.PrivacyPolicySettings.PrivacyPolicyPrefab = null;
        game.Logs.Expect("No consent popup template");
        Assert.True(game.Host.Start());
        game.Host.StepSeconds(5f);

        var popup = Popup;
        Assert.NotNull(popup);
        Assert.Equal(BuiltInPrivacyPolicyPopup.Name, popup.Name);
        // The built-in popup holds the game just as the normal one does, until it is accepted
        // below.
        Assert.False(GameFixture.InGameScene);
        Assert.Single(game.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains("template", StringComparison.Ordinal));

        game.ClickOnScreen(popup.AcceptButton!);
        game.WaitForMergeScreen();
        Assert.Equal(1, Prefs.GetInt(GameFixture.ConsentKey));
    }

    [Fact]
    public void TheUnansweredPopupOutlivesASceneLoadAndAnAnswerWrittenElsewhereClosesIt()
    {
        using var game = new GameFixture(consent: false);
        Assert.True(game.Host.Start());
        game.Host.Step(3);
        var popup = Popup!;

        // The scene is loaded directly, past the popup that normally holds it back. The popup must
        // survive the load, and the SDK must still wait for the answer.
        Scenes.Load(GameStatesController.GameSceneIndex);
        game.Host.Step(3);
        Assert.True(GameFixture.InGameScene);
        Assert.False(popup.IsDestroyed);
        Assert.False(Vantor.IsInitialized);

        // The answer is written straight to Prefs without a click. One frame later the popup has
        // to be gone, so it watches the stored value while it is open.
        Prefs.SetInt(GameFixture.ConsentKey, 1);
        game.Host.Step();
        Assert.True(popup.IsDestroyed);
        Assert.True(game.Host.StepUntil(() => Vantor.IsInitialized, 10));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.com/privacy", true)]
    public void TheLinkButtonOpensOnlyAnHttpLinkAsOftenAsPressedAndRefusesTheRestWithAWarning(string link, bool opened)
    {
        var handed = new List<string>();
        // The handler is static and outlives this test, so the old one is kept and put back in the
        // finally block, even when a check fails.
        var before = LinkOpener.Handler;
        LinkOpener.Handler = handed.Add;
        try
        {
            using var game = new GameFixture(consent: false);
            Settings.Instance!.PrivacyPolicySettings.AndroidPrivacyPolicyLink = link;
            Assert.True(game.Host.Start());
            game.Host.Step(3);
            var popup = Popup!;

            game.ClickOnScreen(popup.LinkButton!);
            // Pressed twice, so an accepted link is handed over twice and a refused one warns
            // twice: the button isn't used up by the first press.
            game.ClickOnScreen(popup.LinkButton!);

            Assert.Equal(opened ? 2 : 0, handed.Count);
            Assert.Equal(opened ? 0 : 2, game.Lines.Count(l => l.Contains("Vantor:W:", StringComparison.Ordinal) && l.Contains("link", StringComparison.Ordinal)));
            // Reading the policy is not an answer: nothing is stored and the popup stays open.
            Assert.False(Prefs.HasKey(GameFixture.ConsentKey));
            Assert.False(popup.IsDestroyed);
        }
        finally
        {
            LinkOpener.Handler = before;
        }
    }
}
