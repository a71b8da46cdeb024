/*
 * Drives AdManagerBase through level loads, rewarded shows, cooldowns and connectivity checks, and
 * reads what it answers. Most tests use RecordingAds, a subclass that writes banner calls into a
 * list and lets the test decide and count the network measurements. Connectivity answers arrive
 * through callbacks once frames have run, so those tests ask, call Frames and then look; rewarded
 * outcomes arrive inside the call itself. The runtime fixture is made anew for each test and
 * disposed after it.
 */
using Fletchline.Engine;
using Fletchline.Platform;

namespace Fletchline.Game.Tests.Meta;

/// <summary>The advertising wrapper without an advertising service: rules, protocol and connectivity.</summary>
public sealed class AdWrapperTests : IDisposable
{
    private readonly RuntimeFixture _fixture;
    private readonly EngineRuntime _rt;

    public AdWrapperTests()
    {
        _fixture = new RuntimeFixture();
        _rt = _fixture.Runtime;
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Replaces the parts of the wrapper that would reach outside: banner calls become text in call
    /// order, and the reachability query returns a settable value. Measurements goes up once per
    /// query, which lets a test tell a fresh measurement from an answer out of the cache.
    /// </summary>
    private sealed class RecordingAds : AdManagerBase
    {
        public List<string> Calls { get; } = new();

        public bool Reachable { get; set; } = true;

        public int Measurements { get; private set; }

        public override void DisplayBanner(string placement) => Calls.Add("show " + placement);

        public override void HideBanner(string placement) => Calls.Add("hide " + placement);

        protected override bool IsNetworkReachable()
        {
            Measurements++;
            return Reachable;
        }
    }

    private sealed class Listener : IAdCompleted
    {
        public List<AdCompleteStatus> Heard { get; } = new();

        public void OnAdComplete(AdCompleteStatus status) => Heard.Add(status);
    }

    private static RecordingAds Make() => new SceneObject("ads").AddComponent<RecordingAds>();

    private void Frames(int n)
    {
        for (int k = 0; k < n; k++)
        {
            _rt.Frame(1f / 60f);
        }
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(NetworkReachability.NotReachable, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true)]
    public void ConnectivityIsThePlatformsReachabilityReachableUntilSetOtherwise(NetworkReachability? setting, bool connected)
    {
        var ads = new SceneObject("ads").AddComponent<AdManagerBase>();
        // The null row sets nothing, so it checks the state before anyone has assigned a
        // reachability.
        if (setting is { } value)
        {
            Reachability.Current = value;
        }

        bool? heard = null;
        ads.CheckInternetConnectionAsync(c => heard = c);
        Frames(1);
        // One measurement has to show in three places: the callback, the cached field and the
        // synchronous query. The callback value starts as null, so a callback that was not called
        // fails here too.
        Assert.Equal(connected, heard);
        Assert.Equal(connected, ads.cachedConnectionState);
        Assert.Equal(connected, ads.CheckInternetConnection());
    }

    [Fact]
    public void ARewardedListenerHearsSuccessInsideTheShowCallAndAReplacedOneIsToldItFailed()
    {
        var ads = Make();
        var early = new Listener();
        ads.SetAdCompletedListener(early);
        ads.ShowRewardedAd("Spawn Arrow");
        Assert.Equal(new[] { AdCompleteStatus.SUCCESS }, early.Heard);

        // Registered after the show: the outcome is already gone.
        var late = new Listener();
        // The first show has already used up the early listener, so this outcome reaches nobody;
        // the last assertion confirms that early still has its single SUCCESS.
        ads.ShowRewardedAd("Spawn Arrow");
        ads.SetAdCompletedListener(late);
        Assert.Empty(late.Heard);

        // A newer listener replaces the waiting one, which hears FAIL instead of nothing.
        var newer = new Listener();
        ads.SetAdCompletedListener(newer);
        Assert.Equal(new[] { AdCompleteStatus.FAIL }, late.Heard);
        // The listener is released by the first outcome it hears. Two endings are reported in a
        // row, yet newer holds one ESCAPE and nothing from the second call.
        ads.RewardedClosed();
        ads.RewardedShowError();
        Assert.Equal(new[] { AdCompleteStatus.ESCAPE }, newer.Heard);
        Assert.Equal(new[] { AdCompleteStatus.SUCCESS }, early.Heard);
    }

    /// <summary>
    /// Two conditions must meet: at least two loads, and a level of at least 2. Loads 0, 1 fail on
    /// the level, a lone 2 fails on the count, and 0, 2 meets both. In 1, 2, 3, 4 the request comes
    /// at level 2 and is not repeated at 3 and 4.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, 0)]
    [InlineData(new[] { 2 }, 0)]
    [InlineData(new[] { 0, 2 }, 1)]
    [InlineData(new[] { 1, 2, 3, 4 }, 1)]
    public void TheBannerIsAskedForOnceFromTheSecondLoadAtLevelTwo(int[] loads, int shows)
    {
        var ads = Make();
        foreach (int level in loads)
        {
            ads.LevelLoaded(level);
        }

        Assert.Equal(shows, ads.Calls.Count(c => c == "show Bottom"));
    }

    /// <summary>
    /// The second row is the one that passes, and each other row spoils it in one respect: the
    /// level is too low, the session count is already 3, or the noAds switch is on.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, false)]
    [InlineData(2, 0, false, true)]
    [InlineData(2, 3, false, false)]
    [InlineData(5, 0, true, false)]
    public void InterstitialRulesFollowLevelSessionAndTheSuppressionSwitch(int level, int sessionCount, bool noAds, bool expected)
    {
        var ads = Make();
        ads.interstitSessionLevelCount = sessionCount;
        ads.LevelLoaded(level);
        ads.noAds = noAds;
        Assert.Equal(expected, ads.CanRequestInterstitial());
    }

    [Fact]
    public void TheCooldownBlocksInterstitialsForItsFullLengthAndRestartsOnASecondClose()
    {
        var ads = Make();
        ads.LevelLoaded(3);
        Frames(1);
        ads.StartInterstitialCooldown();
        Frames(60 * 20);
        Assert.False(ads.CanRequestInterstitial());
        // The second close comes after 20 s of the first cooldown. Another 20 s later, 40 s after
        // the first close, requests are still blocked; at 31 s after the second close they are
        // allowed.
        ads.StartInterstitialCooldown();
        Frames(60 * 20);
        Assert.False(ads.CanRequestInterstitial());
        Frames(60 * 11);
        Assert.True(ads.CanRequestInterstitial());
    }

    [Fact]
    public void AReplacedMeasurementStillAnswersItsCallerAndAFreshCacheIsNotMeasuredAgain()
    {
        var ads = Make();
        ads.Reachable = false;
        var answers = new List<string>();
        bool? broadcast = null;
        AdManagerBase.NetworkStateBroadcasterDelegate listen = c => broadcast = c;
        // The event is static and outlives this test's wrapper, so the finally block has to take
        // the handler off even when an assertion throws. Otherwise later tests would still call
        // it.
        AdManagerBase.networkStateBroadcaster += listen;
        try
        {
            // Both requests are made before a frame runs. They share one measurement, yet both
            // callers are answered, in the order they asked.
            ads.CheckInternetConnectionAsync(c => answers.Add("first " + c));
            ads.CheckInternetConnectionAsync(c => answers.Add("second " + c));
            Frames(2);
            Assert.Equal(new[] { "first False", "second False" }, answers);
            Assert.Equal(1, ads.Measurements);
            Assert.False(broadcast);

            ads.Reachable = true;
            // Setting this back to null makes the next check meaningful, because Assert.False
            // fails on null: the cached call must broadcast by itself. It repeats the stored False
            // although the network is now reachable, and the measurement count stays at 1.
            broadcast = null;
            ads.CheckInternetConnectionCached();
            Assert.False(broadcast);
            Assert.Equal(1, ads.Measurements);
        }
        finally
        {
            AdManagerBase.networkStateBroadcaster -= listen;
        }
    }

    // The measurement's routine is kept and begun again: a caller it answers may ask again from its answer.
    [Fact]
    public void ACallerWhoAsksAgainFromItsAnswerGetsAFreshMeasurementAndWarmMeasurementsMakeNothing()
    {
        var ads = Make();
        var answers = new List<string>();
        // The callback switches the network off and asks again while its own answer is being
        // delivered. The new request must measure afresh, hence "again False", rather than hand
        // out the True just found.
        ads.CheckInternetConnectionAsync(c =>
        {
            answers.Add("first " + c);
            ads.Reachable = false;
            ads.CheckInternetConnectionAsync(again => answers.Add("again " + again));
        });
        Frames(3);
        Assert.Equal(new[] { "first True", "again False" }, answers);
        Assert.Equal(2, ads.Measurements);

        // The delegate is made once, outside the measured part, and captures nothing, so the byte
        // count holds only what the wrapper and the frame allocate. The three rounds before it let
        // anything that is created on first use come into being.
        Action<bool> quiet = static _ => { };
        for (int i = 0; i < 3; i++)
        {
            ads.CheckInternetConnectionAsync(quiet);
            _rt.Frame(1f / 60f);
        }

        long bytes = Allocations.During(() =>
        {
            ads.CheckInternetConnectionAsync(quiet);
            _rt.Frame(1f / 60f);
        });
        Assert.Equal(0, bytes);
        // Two measurements from the nested requests, three from the warm-up and one from the
        // measured round make six.
        Assert.Equal(6, ads.Measurements);
    }

    [Fact]
    public void OnlyTheSwitchWithAStateHidesTheBannerAndASecondWrapperRemovesItself()
    {
        var ads = Make();
        ads.LevelLoaded(0);
        ads.ToggleNoAds();
        Assert.True(ads.noAds);
        // The call without an argument flips the switch but leaves the banner alone; the overload
        // with a state is the one that hides it.
        Assert.Empty(ads.Calls);
        ads.ToggleNoAds(true);
        Assert.Equal(new[] { "hide Bottom" }, ads.Calls);

        var second = Make();
        // The removal shows after a frame, so one has to pass before the check. The first wrapper
        // must keep both its place as Instance and its load count.
        Frames(1);
        Assert.True(second.IsDestroyed);
        Assert.Same(ads, AdManagerBase.Instance);
        Assert.Equal(1, ads.playedLevelCount);
        Assert.True(ads.GetPrivacyAccepted());
    }
}
