/*
 * Steps the runtime frame by frame and checks the maps PelmarAnalytics would be sent for each
 * heartbeat. Collecting wires a HeartbeatService to a fixed device and, if asked, to a Recorder;
 * Start also begins collecting. From then on frames drive the periods, and each finished one adds
 * a copy of its map to _sent. Order matters: settings and screen size come first, and what is
 * reported before StartCollecting is lost.
 */
using System.Numerics;
using Fletchline.Engine;
using VantorSDK;
using VantorSDK.Module.Analytics;
using VantorSDK.Module.Core;

namespace Fletchline.Game.Tests.Sdk.Analytics;

/// <summary>Heartbeats frame by frame with a scripted finger on a 1080 × 1920 screen: what each period counts and what PelmarAnalytics is sent.</summary>
public sealed class HeartbeatTests : RuntimeFixture
{
    /// <summary>
    /// One entry per heartbeat in the order sent, so _sent[1] is the second period.
    /// </summary>
    private readonly List<IDictionary<string, object?>> _sent = new();
    /// <summary>
    /// The same instance is bound in the locator, so a value registered here by a test is read by
    /// the service.
    /// </summary>
    private readonly HeartbeatCurrentValues _values = new();

    public HeartbeatTests()
        : base(input: new ScriptedInput())
    {
        Settings.Use(new Settings());
        Screen.SetSize(1080, 1920);
    }

    /// <summary>
    /// An interval of zero is over at each focused frame, so three frames send three beats. The 30
    /// unfocused frames send none; at 60 frames a second they add up to the 0.5 seconds the next
    /// beat reports as "tog".
    /// </summary>
    [Fact]
    public void WithIntervalZeroEveryFocusedFrameIsAHeartbeatAndUnfocusedFramesAreTimeOutOfTheGame()
    {
        Start(0f);
        Frames(3);
        Assert.Equal(3, _sent.Count);

        Runtime.SetFocus(false);
        Frames(30);
        Runtime.SetFocus(true);
        Frames(1);

        Assert.Equal(4, _sent.Count);
        Assert.Equal(0.5f, (float)_sent[3]["tog"]!);
    }

    /// <summary>
    /// Each axis is divided by its own screen size: 540 / 1080 = 0.5 across, and 540 / 1920 =
    /// 0.28125 down, sent as 0.28.
    /// </summary>
    [Theory]
    [InlineData(540f, 0f, 0.5f)]
    [InlineData(0f, 540f, 0.28f)]
    public void FingerTravelIsMeasuredInScreenSizes(float dx, float dy, float distance)
    {
        Start(1f);
        // The finger has to be down for a frame before it moves, or there would be no earlier
        // position to measure from.
        Script!.PressFinger(new Vector2(100f, 100f));
        Frames(1);
        Script.MoveFinger(new Vector2(100f + dx, 100f + dy));
        Frames(1);
        Frames(1);
        Script.ReleaseFinger();
        Assert.True(Until(() => _sent.Count == 1, 120));

        var beat = _sent[0];
        Assert.Equal(distance, (float)beat["d"]!);
        // One press held over several frames counts as one touch.
        Assert.Equal(1, beat["tc"]);
        // The two times split the period between them, so their sum is the interval of 1 second,
        // compared to one decimal.
        Assert.Equal(1f, (float)beat["tt"]! + (float)beat["tnt"]!, 1);
    }

    /// <summary>
    /// Sums are cleared after each beat: the first has 10 + 5.5 = 15.5 coins, and the second drops
    /// the "vg" and "va" keys altogether and doesn't send them empty.
    /// </summary>
    [Fact]
    public void IncomesSumWithinAPeriodOnlyAndAnEmptyPeriodHasExactlyTheNineKeys()
    {
        var service = Start(1f);
        service.AddCurrencyIncome(CurrencyNamePresets.Coins, 10f);
        service.AddCurrencyIncome(CurrencyNamePresets.Coins, 5.5f);
        service.AddGameSpecificAction("jump", 0);
        service.AddGameSpecificAction("jump", -3);
        Assert.True(Until(() => _sent.Count == 1, 120));
        Assert.True(Until(() => _sent.Count == 2, 120));

        Assert.Equal("{\"coins\":15.5}", JsonUtility.Serialize(_sent[0]["vg"]));
        // Reports are counted, not their values summed: 0 and -3 still give 2.
        Assert.Equal("{\"jump\":2}", JsonUtility.Serialize(_sent[0]["va"]));
        Assert.Equal(new[] { "d", "tt", "tnt", "tog", "ta", "tc", "so", "bl", "bs" }, _sent[1].Keys);
        Assert.Equal(0.568f, (float)_sent[1]["bl"]!);
        Assert.Equal("Charging", _sent[1]["bs"]);
        Assert.Equal("Portrait", _sent[1]["so"]);
    }

    /// <summary>
    /// Both balances are exact ties in binary, so they show the rounding rule: 0.125 becomes 0.12
    /// where rounding half up would give 0.13, and 0.375 becomes 0.38.
    /// </summary>
    [Fact]
    public void CurrentValuesAreReadForEveryHeartbeatRoundedHalfToEvenAndReportsBeforeTheStartAreDropped()
    {
        var service = Collecting(1f, listener: true);
        service.AddCurrencyExpense(CurrencyNamePresets.Coins, 3f);
        float balance = 0.125f;
        // The lambda captures the variable, so the change made after the first beat shows in the
        // second only if the value is read anew.
        _values.Register(CurrencyNamePresets.Coins, () => balance);
        service.StartCollecting();
        Assert.True(Until(() => _sent.Count == 1, 120));
        balance = 0.375f;
        Assert.True(Until(() => _sent.Count == 2, 120));

        Assert.Equal("{\"coins\":0.12}", JsonUtility.Serialize(_sent[0]["vc"]));
        Assert.Equal("{\"coins\":0.38}", JsonUtility.Serialize(_sent[1]["vc"]));
        // The expense was reported before StartCollecting, so not even its key is there.
        Assert.False(_sent[0].ContainsKey("vs"));
    }

    [Fact]
    public void WithoutAListenerNothingStarts()
    {
        // With interval zero a running service would act in the first frame, so five frames are
        // enough to show that none is running.
        var service = Collecting(0f, listener: false);
        service.StartCollecting();
        Frames(5);

        Assert.Null(SceneObject.Find(HeartbeatService.CounterObjectName));
    }

    private HeartbeatService Start(float interval)
    {
        var service = Collecting(interval, listener: true);
        service.StartCollecting();
        return service;
    }

    /// <summary>
    /// Builds the service without starting it, so a test can report or register values beforehand.
    /// Dependencies are resolved before the listener is added.
    /// </summary>
    private HeartbeatService Collecting(float interval, bool listener)
    {
        var locator = new ServiceLocator();
        locator.Bind<IAnalyticsManagerSettings>().FromInstance(new AnalyticsManagerSettings(false, false, interval, new SceneObject("AnalyticsManager")));
        locator.Bind<HeartbeatCurrentValues>().FromInstance(_values);
        locator.Bind<IUserAnalyticsInfo>().FromInstance(new FixedDevice { BatteryLevel = 0.5678f, BatteryStatus = BatteryStatus.Charging, ScreenOrientation = ScreenOrientation.Portrait });
        var service = new HeartbeatService();
        service.ResolveDependencies(locator);
        if (listener)
        {
            service.RegisterHeartbeatListener(new PelmarAnalyticsHeartbeats(new Recorder(_sent)));
        }

        return service;
    }

    private sealed class Recorder(List<IDictionary<string, object?>> sent) : IAnalytics
    {
        /// <summary>
        /// Copies nested maps as well, since the currency and action maps inside a heartbeat may be
        /// reused just like the outer one. Other values are taken over as they are.
        /// </summary>
        private static Dictionary<string, object?> Copy(IEnumerable<KeyValuePair<string, object?>> map)
        {
            var copy = new Dictionary<string, object?>();
            foreach (var (key, value) in map)
            {
                copy[key] = value is IEnumerable<KeyValuePair<string, object?>> inner ? Copy(inner) : value;
            }

            return copy;
        }

        public string ServiceName => "Recorder";

        public void SendEvent(string name, IDictionary<string, object?> properties)
        {
            // The maps are the sender's again once the call returns: what was sent is copied.
            Assert.Equal("heartbeat", name);
            sent.Add(Copy(properties));
        }
    }
}
