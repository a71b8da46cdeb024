/*
 * Runs the whole game through the SDK's start-up and judges the order of the modules by the lines
 * they log. A GameFixture starts the host, and the tests step it by hand until the popup, the game
 * scene or the initialized flag appears. SdkLines gives back a function that reads the log afresh
 * on each call, so one handle serves several moments of a run, and AssertLines compares such a
 * list with templates. The probes note their module when their routine runs, which shows whether
 * the sequencer took them in.
 */
using System.Collections;
using System.Text.RegularExpressions;
using Fletchline.Engine;
using Fletchline.Testing;
using VantorSDK;
using VantorSDK.Module.Analytics;
using VantorSDK.Module.Core;
using VantorSDK.Module.PrivacyPolicy;

namespace Fletchline.Game.Tests.Sdk;

/// <summary>The SDK's start-up from the shipped loading scene: installers, the consent popup holding the game and the modules, then the rest in order.</summary>
public sealed class StartUpTests
{
    [Fact]
    public void AFreshPlayerIsAskedFirstTheModulesWaitAndAcceptingLetsThemRunInOrderAndTheGameIn()
    {
        // Both runs below use this directory, so the consent stored by the first is what the
        // second finds.
        string data = GameFixture.NewDataDirectory();
        var trail = new List<string>();
        using (var game = new GameFixture(dataDirectory: data, consent: false, buildKind: BuildKind.Debug))
        {
            var host = game.Host;
            var lines = SdkLines(game);
            Assert.True(host.Start());

            int initialized = 0;
            Vantor.OnInitialized += () => initialized++;

            // Five seconds give the loading bar time to fill; it must then stand just short of
            // full, because the open question still holds the game scene back.
            host.StepSeconds(5f);
            var loading = SceneObject.FindFirstOfType<LoadingMaster>()!;
            var popup = SceneObject.FindFirstOfType<PrivacyPolicyController>();
            Assert.NotNull(popup);
            Assert.InRange(loading.currentFill, 0.89f, 0.999f);
            Assert.False(GameFixture.InGameScene);
            Assert.Empty(trail);
            // The list ends at the consent request: a line from the analytics or advertising
            // module here would mean the sequencer had not waited for the answer.
            Assert.Equal(new[] { "Vantor:I: Start VantorSDK initialization", "Vantor:I: PrivacyPolicyModule Initialization", "Vantor:I: Request GDPR" }, lines());

            var accept = popup.AcceptButton!;
            game.ClickOnScreen(accept);
            Assert.Equal(1, Prefs.GetInt("VantorGDPR"));
            Assert.True(popup.IsDestroyed, "the popup was still up the frame after the accept");

            Assert.True(host.StepUntil(() => GameFixture.InGameScene, 600), "the game scene never came");
            game.WaitForMergeScreen();
            Assert.Empty(trail);
            Assert.True(Vantor.ServiceLocator.Resolve<IAnalyticsManager>()!.IsInitialized);
            // The handler was added before the first step, so a count of 1 shows that the event
            // came once, not merely that the flag was set.
            Assert.Equal(1, initialized);
            Assert.True(Vantor.IsInitialized);
            // The start-up's own lines; the ad actions and the analytics back ends' lines between them are theirs to test.
            AssertLines(
                lines().Where(l => !l.Contains('{', StringComparison.Ordinal) && !l.StartsWith("Vantor:I: On ", StringComparison.Ordinal))
                    .Where(l => l.Contains("Module", StringComparison.Ordinal) || l.Contains("VantorSDK", StringComparison.Ordinal) || l.Contains("GDPR", StringComparison.Ordinal) || l.Contains("AppLovin", StringComparison.Ordinal)).ToList(),
                "Start VantorSDK initialization",
                "PrivacyPolicyModule Initialization",
                "Request GDPR",
                "GDPR Accepted after {n} seconds",
                "PrivacyPolicyModule initialization time (+{n}) {n}",
                "AnalyticsModule Initialization",
                "AnalyticsModule initialization time (+{n}) {n}",
                "AdvertisingModule Initialization",
                "AdvertisingManager: AppLovin Initialization",
                "AppLovin initialization time (+{n}) {n}",
                "AdvertisingModule initialization time (+{n}) {n}",
                "VantorSDK initialization time {n}");
            // The observer holds an accept time only when the question was answered in this run;
            // the second run below, which never asks, must leave it null.
            Assert.NotNull(Observer().AcceptGdprTime);
            Assert.Empty(game.Lines);
        }

        using (var again = new GameFixture(dataDirectory: data, consent: false, buildKind: BuildKind.Debug))
        {
            var lines = SdkLines(again);
            Assert.True(again.Host.Start());
            // One step is enough to tell: with the answer already stored, no popup may appear even
            // for the first frame.
            again.Host.Step();
            Assert.Null(SceneObject.FindFirstOfType<PrivacyPolicyController>());
            Assert.True(again.Host.StepUntil(() => Vantor.IsInitialized, 30));
            Assert.Null(Observer().AcceptGdprTime);
            Assert.DoesNotContain(lines(), l => l.Contains("GDPR", StringComparison.Ordinal));
            again.WaitForMergeScreen();
        }
    }

    [Fact]
    public void APlayersReleaseBuildWritesNoSdkInfoLines()
    {
        using var game = new GameFixture();
        game.Open();
        Assert.True(Vantor.IsInitialized);
        // SdkLines returns a function, hence the second pair of brackets, which reads the log
        // after the start-up has finished.
        Assert.Empty(SdkLines(game)());
    }

    [Fact]
    public void ASequencerRefusesNothingATwinAndLateModulesAndAnUnwantedModuleNeverJoins()
    {
        using var game = new GameFixture(consent: false, buildKind: BuildKind.Debug);
        game.Logs.Expect("Vantor:E: ");
        Assert.True(game.Host.Start());
        var trail = new List<string>();
        // The sequencer is not registered until the first step, so an installer added between
        // Start and that step still comes in time to be considered.
        Assert.Null(Vantor.ServiceLocator.Resolve<IModulesInitializer>());
        Vantor.ServiceLocator.AddInstaller(new UnwantedProbe(trail));
        game.Host.Step();

        // The consent module holds the sequencer while the question is open.
        var modules = Vantor.ServiceLocator.Resolve<IModulesInitializer>()!;
        Assert.False(modules.AddInitializer(null));
        Assert.False(modules.AddInitializer(new PrivacyPolicyModuleInstaller()));
        // Storing the answer directly lets the waiting consent module finish without a click on
        // the popup.
        Prefs.SetInt("VantorGDPR", 1);
        Assert.True(game.Host.StepUntil(() => Vantor.IsInitialized, 30));
        // This probe is of a wanted module, so the refusal can come only from its being late.
        Assert.False(modules.AddInitializer(new AnalyticsProbe(trail)));

        // Neither probe's routine ran: one was unwanted, the other came after the sequence had
        // ended.
        Assert.Empty(trail);
        Assert.Equal(
            new[] { "Vantor:E: Initializer cannot be null.", "Vantor:E: PrivacyPolicy initializer already added!", "Vantor:E: Cannot add module initializer, when modules already initialized." },
            SdkLines(game)().Where(l => l.StartsWith("Vantor:E", StringComparison.Ordinal)));
        game.WaitForMergeScreen();
    }

    /// <summary>
    /// The cast is needed because the accept time is read from the concrete observer; another
    /// implementation behind the interface would make it throw.
    /// </summary>
    private static InitObserver Observer() => (InitObserver)Vantor.ServiceLocator.Resolve<IInitObserver>()!;

    private static void AssertLines(List<string> lines, params string[] expected)
    {
        // Comparing the counts first reports a missing or extra line as such and keeps the index
        // below in range.
        Assert.Equal(expected.Length, lines.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            // Regex.Escape puts a backslash before the opening brace but not the closing one, so
            // the marker to replace reads \{n} by then. "(+{n})" thus becomes \(\+-?[0-9.E+-]+\),
            // which accepts "(+0.25)" as well as an exponent form such as "(+1.5E-05)". The
            // anchors reject any text before or after.
            string pattern = "^Vantor:I: " + Regex.Escape(expected[i]).Replace(@"\{n}", "-?[0-9.E+-]+", StringComparison.Ordinal) + "$";
            Assert.Matches(pattern, lines[i]);
        }
    }

    // The lines the SDK wrote in this game so far ("Vantor:..."), read when called.
    private static Func<List<string>> SdkLines(GameFixture game) =>
        () => game.Logs.Lines.Where(l => l.Text.StartsWith("Vantor:", StringComparison.Ordinal)).Select(l => l.Text).ToList();

    private abstract class ModuleProbe(List<string> trail, ModuleType module, bool wanted = true) : AbstractModuleInstaller
    {
        public override ModuleType Module => module;

        public override bool IsModuleNeedToBeInstalled() => wanted;

        public override void InstallModule()
        {
        }

        /// <summary>
        /// As an iterator, the body runs only when the routine is first advanced, so creating it
        /// without running it leaves no mark in the trail.
        /// </summary>
        public override IEnumerator Initialize()
        {
            trail.Add(module.ToString());
            yield return null;
        }
    }

    private sealed class AnalyticsProbe(List<string> trail) : ModuleProbe(trail, ModuleType.Analytics);

    private sealed class UnwantedProbe(List<string> trail) : ModuleProbe(trail, ModuleType.Att, wanted: false);
}
