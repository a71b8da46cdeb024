/*
 * Starts the game with advertising broken in different ways and checks that it still plays and
 * that requests are answered. The settings cases edit a private copy of the content folder, made
 * in the constructor and deleted in Dispose, and run a level end on it. The other tests use the
 * shipped content and break something else: the mediation's start, the consent, or the scene an ad
 * was opened from.
 */
using Fletchline.Engine;
using Fletchline.Platform.Ads;
using VantorSDK;
using static Fletchline.Game.Tests.Ads.AdGame;

namespace Fletchline.Game.Tests.Ads;

/// <summary>Advertising that cannot work never stops the game: types without a module answer not loaded.</summary>
public sealed class BadAdInputTests : IDisposable
{
    private const string AssetFile = "resources/Vantor/VantorSDKSettings.json";
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder and the
    /// repository's content is never edited.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "fl-content-" + Guid.NewGuid().ToString("N"));

    public BadAdInputTests()
    {
        var from = Path.Combine(RepoPaths.Root, "content");
        // Folders come first because File.Copy does not create missing ones.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(_content, Path.GetRelativePath(from, dir)));
        }

        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(_content, Path.GetRelativePath(from, file)));
        }
    }

    /// <summary>
    /// A file still in use must not fail a finished test, so an IOException leaves the folder
    /// behind in the temporary directory.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_content, true);
        }
        catch (IOException)
        {
        }
    }

    // what is changed in the asset -> which of rewarded, interstitial, banner still load
    [Theory]
    [InlineData("section missing", false, false, false)]
    [InlineData("AppLovin off", false, false, false)]
    [InlineData("no ad types", false, false, false)]
    [InlineData("unknown bits", true, false, false)]
    [InlineData("interstitial id missing", true, false, true)]
    public void TypesWithoutAModuleAnswerNotLoadedAndTheLevelEndGoesOn(string change, bool rewarded, bool interstitial, bool banner)
    {
        var path = Path.Combine(_content, AssetFile);
        string asset = File.ReadAllText(path);
        // The last arm handles "interstitial id missing"; a new case name without its own arm
        // would fall into it too.
        string changed = change switch
        {
            "section missing" => Cut(asset, "\"_advertisingSettings\": {", "},"),
            "AppLovin off" => asset.Replace("\"_isAppLovinEnabled\": true", "\"_isAppLovinEnabled\": false", StringComparison.Ordinal),
            "no ad types" => asset.Replace("\"RewardedVideo|Interstitial|Banner\"", "0", StringComparison.Ordinal),
            "unknown bits" => asset.Replace("\"RewardedVideo|Interstitial|Banner\"", "9", StringComparison.Ordinal),
            _ => asset.Replace("\"fletchline-interstitial\"", "\"\"", StringComparison.Ordinal),
        };
        // Replace returns the text unchanged when it finds nothing, so a reworded asset fails here
        // instead of testing an unbroken one.
        Assert.NotEqual(asset, changed);
        File.WriteAllText(path, changed);

        // Built after the edited asset is written, and pointed at the copy.
        using var game = new GameFixture(contentRoot: _content);
        Prefs.SetInt("LevelCount", 2);
        game.Logs.Expect("Vantor:W: AppLovin: no ad unit id");

        // With the module off there is no manager: each request through the facade says so.
        game.Logs.Expect("Vantor:E: Advertising not initialised.");
        game.Open();
        game.Until("the SDK started", () => Vantor.IsInitialized, 600);
        VantorAdvertising.DisplayBanner("Bottom");
        game.Host.StepSeconds(2f);
        Assert.Equal(rewarded, VantorAdvertising.IsAdAvailable(AdType.RewardedVideo, "Spawn Arrow"));
        Assert.Equal(interstitial, VantorAdvertising.IsAdAvailable(AdType.Interstitial, "通关"));
        Assert.Equal(banner, Mediation.IsBannerVisible);

        game.HandOverToRun();
        var states = GameFixture.States;
        // No case leaves an interstitial available, so the win must lead through the button to a
        // reload with no ad in between.
        states.BigWin();
        game.Host.StepSeconds(0.7f);
        GameFixture.ClickButton(GameFixture.Ui.winToBeforeButton!);
        game.WaitForReload(states);
        Assert.Null(Mediation.Showing);
    }

    [Fact]
    public void AMediationThatFailsToStartLeavesEveryAdUnavailableAndTheGamePlays()
    {
        using var game = new GameFixture();
        game.Logs.Expect("Vantor:E: Service AppLovinAdvertisingServiceImplementor initialized with status Failed");
        Prefs.SetInt("LevelCount", 2);
        // Set before Open, since the mediation starts while the game loads.
        MediationClient.Current.Failures.StartFails = true;
        game.Open();
        game.Until("the SDK started", () => Vantor.IsInitialized, 600);
        game.Host.StepSeconds(2f);
        Assert.False(VantorAdvertising.IsAdAvailable(AdType.RewardedVideo, "Spawn Arrow"));
        Assert.False(VantorAdvertising.IsAdAvailable(AdType.Interstitial, "通关"));
        Assert.False(VantorAdvertising.IsAdAvailable(AdType.Banner, "Bottom"));
        // The banner was never even asked for.
        Assert.False(Mediation.BannerRequested);

        var listener = new RecordingListener();
        Wrapper.SetAdCompletedListener(listener);
        Wrapper.ShowRewardedAd("Spawn Arrow");
        game.Host.Step(2);
        // The listener hears a single failure, so the game is not left waiting for a reward.
        Assert.Equal(new[] { AdCompleteStatus.FAIL }, listener.Heard);
    }

    [Fact]
    public void BeforeTheSdkHasStartedQueriesAreFalseWithoutALineAndARequestsCallbackHearsNotAvailable()
    {
        using var game = new GameFixture(consent: false);
        game.Logs.Expect("Vantor:E: Advertising not initialised.");
        Assert.True(game.Host.Start());
        game.Host.Step(5);
        // Availability queries must stay silent; the expected log line belongs to the show request
        // further down.
        int lines = game.Lines.Count;
        Assert.False(VantorAdvertising.IsAdAvailable(AdType.RewardedVideo, "Spawn Arrow"));
        Assert.Equal(lines, game.Lines.Count);
        var answers = new List<AdActionResultType>();
        VantorAdvertising.ShowRewardVideo("Spawn Arrow", answers.Add);
        Assert.Equal(new[] { AdActionResultType.NotAvailable }, answers);
    }

    [Fact]
    public void ARewardedCloseAfterTheGameSceneReloadedTellsNothingToTheOldScene()
    {
        using var game = Start();
        // Held across the reload so that the old scene's object can be checked afterwards.
        var grid = Singleton<GridMerge>.I!;
        grid.SpawnOneOrderedWithAd();
        var ad = WaitForAd(game);
        ad.Close();
        game.Host.Step();
        // Taken before the load, so that WaitForReload can tell the new scene's states from these.
        var states = GameFixture.States;
        Scenes.Load(1);
        game.WaitForReload(states);
        Assert.True(grid.IsDestroyed);
        // Leaves time for a late answer from the closed ad to arrive after the old grid is gone.
        game.Host.StepSeconds(1f);
        Assert.NotNull(Singleton<GridMerge>.I);
        Assert.Null(Wrapper.onAddCompleteListener);
    }

    /// <summary>
    /// Removes everything from start through the first end after it, both included: "a{b},c" cut
    /// from "{" to "}," gives "ac". The text must contain start, otherwise the second search throws
    /// on its index of -1.
    /// </summary>
    private static string Cut(string text, string start, string end)
    {
        int from = text.IndexOf(start, StringComparison.Ordinal);
        int to = text.IndexOf(end, from, StringComparison.Ordinal) + end.Length;
        return text.Remove(from, to - from);
    }
}
