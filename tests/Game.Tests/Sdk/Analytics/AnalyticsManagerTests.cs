/*
 * Checks the analytics module with fake back ends that write what happens to them into one shared
 * list, so order and absence can be compared as plain strings. The constructor leaves a single
 * back-end switch on, and the tests change switches from there. Install puts the fakes in the
 * locator and processes the installers, then RunToEnd steps the module's start-up routine by hand.
 * Other tests cover the module with analytics off and the registration of current currency values.
 */
using System.Collections;
using Fletchline.Engine;
using VantorSDK;
using VantorSDK.Module.Analytics;
using VantorSDK.Module.Core;

namespace Fletchline.Game.Tests.Sdk.Analytics;

/// <summary>The analytics module: which back ends start, in what order, and which get their adapters before the device record goes out.</summary>
public sealed class AnalyticsManagerTests : SdkTest
{
    /// <summary>
    /// Shared by the fake back ends, their installers and their user adapters, so its order is the
    /// order of calls across all of them.
    /// </summary>
    private readonly List<string> _trail = new();
    private readonly Settings _settings = new();

    /// <summary>
    /// The one switch left on is the one FakeInstaller.IsEnabled reads, so by default the fakes are
    /// enabled and no other back end is.
    /// </summary>
    public AnalyticsManagerTests()
    {
        Settings.Use(_settings);
        var analytics = _settings.AnalyticsSettings;
        analytics.IsPelmarAnalyticsEnabled = true;
        analytics.IsAppMetricaEnabled = false;
        analytics.IsAppsFlyerEnabled = false;
        analytics.IsGameAnalyticsEnabled = false;
        analytics.IsFacebookEnabled = false;
        analytics.IsFirebaseEnabled = false;
        Vantor.ServiceLocator.Bind<IRoutineRunner>().FromInstance(new SceneObject("runner").AddComponent<RoutineRunner>());
    }

    private ServiceLocator Locator => (ServiceLocator)Vantor.ServiceLocator;

    /// <summary>
    /// The fakes are added out of priority order, so the expected order can't come from
    /// installation alone. Last and Late share int.MaxValue, and there the one added first starts
    /// first. Late fails, so it has a "start" line but no "attach" or "user info" line.
    /// </summary>
    [Fact]
    public void BackEndsStartByPriorityAndEachSuccessHasItsAdaptersBeforeTheDeviceRecordAFailureNever()
    {
        Logs.Expect("with status Failed");
        var module = Install(new LastInstaller(_trail), new EarliestInstaller(_trail), new LateInstaller(_trail), new MiddleInstaller(_trail), new EarlyInstaller(_trail));
        // Has to come after Install, which creates the service, and before Initialize, which
        // reports this outcome.
        Service<Late>().Outcome = InitializationStatus.Failed;

        RunToEnd(module.Initialize());

        Assert.Equal(
            new[]
            {
                "start Earliest", "attach Earliest", "start Early", "attach Early", "start Middle", "attach Middle",
                "start Last", "attach Last", "start Late",
                "user info Earliest", "user info Early", "user info Middle", "user info Last",
            },
            _trail);
        var manager = Vantor.ServiceLocator.Resolve<IAnalyticsManager>()!;
        Assert.True(manager.IsInitialized);
        Assert.Equal(AnalyticsModuleInstaller.ManagerObjectName, Vantor.ServiceLocator.Resolve<IAnalyticsManagerSettings>()!.ParentObject!.Name);

        // Drops the start-up lines, so the next comparison sees only the event deliveries. Late is
        // missing from them because its game adapter was never attached.
        _trail.Clear();
        CommonEvents.NotifyLevelStart(3, "3");
        Assert.Equal(new[] { "Earliest game_start_level", "Early game_start_level", "Middle game_start_level", "Last game_start_level" }, _trail);
    }

    [Fact]
    public void WithOnlyTheFirebaseSwitchOnTheModuleInstallsAndCompletesAtOnceWithNoBackEnd()
    {
        // The fakes follow this switch, so EarliestInstaller adds no back end, while the Firebase
        // switch alone still makes the module ask to be installed.
        _settings.AnalyticsSettings.IsPelmarAnalyticsEnabled = false;
        _settings.AnalyticsSettings.IsFirebaseEnabled = true;
        var module = Install(new EarliestInstaller(_trail));

        Assert.True(module.IsModuleNeedToBeInstalled());
        RunToEnd(module.Initialize());

        Assert.True(Vantor.ServiceLocator.Resolve<IAnalyticsManager>()!.IsInitialized);
        Assert.Empty(_trail);
        CommonEvents.NotifyLevelCompleted(1, "1", true);
        Assert.Empty(_trail);
    }

    [Theory]
    [InlineData("analytics off")]
    [InlineData("every back end off")]
    [InlineData("no settings")]
    public void WithAnalyticsOffNothingIsBoundAndTheFacadeReturns(string how)
    {
        // "no settings" has no case here because it replaces the whole settings object below.
        switch (how)
        {
            case "analytics off":
                _settings.CoreSettings.IsAnalyticsEnabled = false;
                break;
            case "every back end off":
                // The constructor has already turned the other back ends off, so this leaves none
                // on.
                _settings.AnalyticsSettings.IsPelmarAnalyticsEnabled = false;
                break;
        }

        if (how == "no settings")
        {
            Logs.Expect("VantorSDKSettings");
            Settings.Use(null);
        }

        // Built by hand instead of through Install, since the settings installer can only be added
        // when settings exist.
        var locator = new ServiceLocator();
        if (Settings.Instance is { } settings)
        {
            locator.AddInstaller(new SettingsInstaller(settings));
        }

        var module = new AnalyticsModuleInstaller();
        locator.AddInstaller(module);
        locator.ProcessInstallers();

        Assert.Null(locator.Resolve<IAnalyticsGameService>());
        Assert.Null(locator.Resolve<IAnalyticsManager>());
        // Nothing is asserted after these calls: the test passes if they return without throwing.
        CommonEvents.NotifyLevelStart(1, "1");
        CommonEvents.NotifyLevelCompleted(1, "1", false);
        CommonEvents.SendScreenShow("win");
        CommonEvents.AddCurrencyIncome(CurrencyNamePresets.Coins, 5f);
    }

    [Fact]
    public void ACurrentValueNamedTwiceKeepsTheNewerFunctionWithAWarningAndBlankNamesOrNoFunctionAreIgnored()
    {
        AnalyticsModuleConfiguration.Configure();
        CommonEvents.AddCurrentCurrencyValue(CurrencyNamePresets.Coins, () => 1f);
        CommonEvents.AddCurrentCurrencyValue(CurrencyNamePresets.Coins, () => 2f);
        CommonEvents.AddCurrentCurrencyValue(" ", () => 3f);
        CommonEvents.AddCurrentCurrencyValue(CurrencyNamePresets.Stars, null);

        var values = Vantor.ServiceLocator.Resolve<HeartbeatCurrentValues>()!;
        // Of four registrations one is left: the second replaces the first, and the blank name and
        // the null function add nothing.
        Assert.Equal(2f, Assert.Single(values).Value());
        Assert.Single(Warnings, w => w.Contains("\"coins\" was already registered", StringComparison.Ordinal));
    }

    /// <summary>
    /// Back ends must be added before ProcessInstallers runs. The module comes back installed but
    /// not started, so a test can still set outcomes before running Initialize.
    /// </summary>
    private AnalyticsModuleInstaller Install(params IServiceInstaller[] backEnds)
    {
        AnalyticsModuleConfiguration.Configure();
        Assert.True(Locator.TryGetInstaller(typeof(AnalyticsModuleInstaller), out var info));
        var module = (AnalyticsModuleInstaller)info!.Installer;
        foreach (var backEnd in backEnds)
        {
            Locator.AddInstaller(backEnd);
        }

        Locator.ProcessInstallers();
        return module;
    }

    private T Service<T>()
        where T : class => Vantor.ServiceLocator.Resolve<T>()!;

    /// <summary>
    /// Ignores whatever the routine yields, so no real time passes. The hundredth yield fails the
    /// test instead of looping forever.
    /// </summary>
    private static void RunToEnd(IEnumerator? routine)
    {
        int steps = 0;
        while (routine!.MoveNext())
        {
            Assert.True(++steps < 100, "the module never finished");
        }
    }

    private abstract class FakeBackEnd(int priority) : AbstractInitializable, IAnalytics
    {
        /// <summary>
        /// Set by the installer after construction, because the new() constraint there allows no
        /// constructor arguments.
        /// </summary>
        public List<string>? Trail { get; set; }

        public InitializationStatus Outcome { get; set; } = InitializationStatus.Success;

        public string ServiceName => GetType().Name;

        public override int Priority => priority;

        public override void Initialize(bool isTrackingEnabled)
        {
            base.Initialize(isTrackingEnabled);
            // Written before the outcome is reported, so "start" precedes the "attach" that a
            // success leads to. The outcome is reported within the same call.
            Trail!.Add("start " + ServiceName);
            InvokeOnServiceInitialized(Outcome);
        }

        public void SendEvent(string name, IDictionary<string, object?> properties) => Trail!.Add(ServiceName + " " + name);
    }

    private sealed class Earliest() : FakeBackEnd(int.MinValue);

    private sealed class Early() : FakeBackEnd(-1);

    private sealed class Middle() : FakeBackEnd(0);

    private sealed class Last() : FakeBackEnd(int.MaxValue);

    /// <summary>
    /// Same priority as Last on purpose, to test the tie.
    /// </summary>
    private sealed class Late() : FakeBackEnd(int.MaxValue);

    private sealed class User(FakeBackEnd backEnd) : IAnalyticsUser
    {
        public void SendUserInfo(IUserAnalyticsInfo userAnalyticsInfo, IDictionary<string, object?> properties) => backEnd.Trail!.Add("user info " + backEnd.ServiceName);

        public void SendAppBackground()
        {
        }

        public void SendAppForeground()
        {
        }

        public void SendVantorSdkInited(IVantorInitInfo initInfo)
        {
        }
    }

    private abstract class FakeInstaller<T>(List<string> trail) : AbstractAnalyticsInstaller<PelmarAnalyticsSettings, T>
        where T : FakeBackEnd, new()
    {
        protected override bool IsEnabled => AnalyticsSettings!.IsPelmarAnalyticsEnabled;

        protected override void Install()
        {
            base.Install();
            // Without a service there is nothing to hand the list to, as when the switch is off.
            if (Service is { } service)
            {
                service.Trail = trail;
            }
        }

        protected override void InstallAnalyticsGame(IAnalyticsGameService analyticsGameService)
        {
            // Marks the moment the game adapter is added, which is what lets the test place it
            // between this back end's start and the next one's.
            trail.Add("attach " + Service!.ServiceName);
            analyticsGameService.AddAnalyticsGame(new PelmarAnalyticsGame(analyticsGameService, Service));
        }

        protected override void InstallAnalyticsUser(IAnalyticsUserService analyticsUserService) => analyticsUserService.AddAnalyticsUser(new User(Service!));
    }

    private sealed class EarliestInstaller(List<string> trail) : FakeInstaller<Earliest>(trail);

    private sealed class EarlyInstaller(List<string> trail) : FakeInstaller<Early>(trail);

    private sealed class MiddleInstaller(List<string> trail) : FakeInstaller<Middle>(trail);

    private sealed class LastInstaller(List<string> trail) : FakeInstaller<Last>(trail);

    private sealed class LateInstaller(List<string> trail) : FakeInstaller<Late>(trail);
}
