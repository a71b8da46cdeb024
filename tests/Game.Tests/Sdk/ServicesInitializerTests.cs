/*
 * Tests how a ServicesInitializer starts a set of services, waits for their answers and reports
 * one overall status. The nested Manager writes its callbacks and its event into one Trail, and
 * the nested Service notes its start in a shared list and answers only when the test calls Answer.
 * A test therefore calls Initialize, answers by hand or lets frames pass, and then compares the
 * two lists.
 */
using System.Collections.Specialized;
using Fletchline.Engine;
using VantorSDK;
using VantorSDK.Module.Core;

namespace Fletchline.Game.Tests.Sdk;

/// <summary>A manager starts its services by priority and reports once all have answered, within a time limit.</summary>
public sealed class ServicesInitializerTests : SdkTest
{
    private readonly Manager _manager = new();
    private readonly List<string> _started = new();

    public ServicesInitializerTests()
    {
        Settings.Use(new Settings());
        // Bound in the global locator before a test calls Initialize. The runner is a scene
        // component, so its routines move on with the frames that a test steps.
        Vantor.ServiceLocator.Bind<IRoutineRunner>().FromInstance(new SceneObject("runner").AddComponent<RoutineRunner>());
    }

    [Fact]
    public void NoServiceReportsNoneAtOnceWithoutTheAfterCallback()
    {
        // With nothing to wait for, the status is None and the round ends inside this call.
        _manager.Initialize(Array.Empty<IInitializable>(), false);

        Assert.True(_manager.IsInitialized);
        Assert.Equal(new[] { "before None", "initialized None" }, _manager.Trail);
    }

    [Fact]
    public void AFailingAndASucceedingServiceReportFailedOnceBothAnsweredAndOnlyTheGoodOneIsAvailable()
    {
        Logs.Expect("with status Failed");
        // The good service is passed first but has priority 2, so the bad one with priority 1
        // starts before it.
        var good = new Service(_started, "good", 2);
        var bad = new Service(_started, "bad", 1);
        _manager.Initialize(new IInitializable[] { good, bad }, false);

        Assert.Equal(new[] { "bad", "good" }, _started);
        bad.Answer(InitializationStatus.Failed);
        Assert.False(_manager.IsInitialized);
        good.Answer(InitializationStatus.Success);

        // One failure makes the overall status Failed, even though the last answer was Success.
        Assert.Equal(new[] { "before Failed", "initialized Failed", "after Failed" }, _manager.Trail);
        Assert.Equal(new IInitializable[] { good }, _manager.AvailableServices);
        Assert.Equal(new[] { "Vantor:E: Service Service initialized with status Failed" }, Errors);
    }

    [Fact]
    public void AServiceGivenTwiceOrInTwoCallsStartsOnce()
    {
        var once = new Service(_started, "once", 0);
        // Both the repeat within one call and the repeat across calls are ignored, so one answer
        // completes a single round.
        _manager.Initialize(new IInitializable[] { once, once }, true);
        _manager.Initialize(new IInitializable[] { once }, true);

        Assert.Equal(new[] { "once" }, _started);
        once.Answer(InitializationStatus.Success);
        Assert.Equal(new[] { "before Success", "initialized Success", "after Success" }, _manager.Trail);
    }

    [Fact]
    public void AServiceSilentForTenSecondsOfRealTimeCountsAsFailedAndIsNamedAndALateAnswerStillMakesItAvailable()
    {
        Logs.Expect("gave no answer");
        var silent = new Service(_started, "silent", 0);
        var quick = new Service(_started, "quick", 1);
        // Game time stands still, so the limit can run out only if it is measured in real time.
        GameTime.TimeScale = 0f;
        _manager.Initialize(new IInitializable[] { silent, quick }, false);
        quick.Answer(InitializationStatus.Success);

        // At 60 frames a second, 590 frames are about 9.8 seconds and the further 15 make about
        // 10.1, so the two checks sit on either side of the limit.
        Frames(590);
        Assert.False(_manager.IsInitialized);
        Frames(15);

        Assert.True(_manager.IsInitialized);
        Assert.Equal("initialized Failed", _manager.Trail[1]);
        var error = Assert.Single(Errors);
        Assert.Contains("Service", error, StringComparison.Ordinal);
        Assert.Contains("10 seconds", error, StringComparison.Ordinal);

        silent.Answer(InitializationStatus.Success);
        Assert.Contains(silent, _manager.AvailableServices);
        // The late answer adds the service to the available ones but does not report a second
        // time.
        Assert.Equal(3, _manager.Trail.Count);
    }

    private sealed class Manager : ServicesInitializer
    {
        /// <summary>
        /// Subscribing here puts the event in the same list as the two overrides, which makes their
        /// relative order testable.
        /// </summary>
        public Manager() => OnInitialized += s => Trail.Add("initialized " + s);

        public List<string> Trail { get; } = new();

        protected override void BeforeInitializationCallback(InitializationStatus status) => Trail.Add("before " + status);

        protected override void AfterInitializationCallback(InitializationStatus status) => Trail.Add("after " + status);

        /// <summary>
        /// Left empty because the tests read AvailableServices directly.
        /// </summary>
        protected override void AvailableServicesOnCollectionChanged(object? sender, NotifyCollectionChangedEventArgs e)
        {
        }
    }

    private sealed class Service(List<string> started, string name, int priority) : AbstractInitializable
    {
        public override int Priority => priority;

        public override void Initialize(bool isTrackingEnabled)
        {
            base.Initialize(isTrackingEnabled);
            started.Add(name);
        }

        /// <summary>
        /// Opens the inherited notification to the test, which thereby decides when and how the
        /// service answers.
        /// </summary>
        public void Answer(InitializationStatus status) => InvokeOnServiceInitialized(status);
    }
}
