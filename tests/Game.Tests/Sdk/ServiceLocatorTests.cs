/*
 * Exercises the service locator through its public calls: binding, resolving one or many, and
 * running installers. Bindings are made with small nested types, where Thing counts in a static
 * field how often the locator resolved its dependencies, and the Recording family writes a name
 * into a shared list when installed. Tests that look at warnings or errors use LocatorWithLogger,
 * because the locator's messages come out through the logger bound in it; the others use a bare
 * ServiceLocator. Tests that read the static count set it to zero first.
 */
using VantorSDK.Module.Core;

namespace Fletchline.Game.Tests.Sdk;

/// <summary>The SDK's locator: its four strategies, lookups by exact type, and the misuse it logs and skips.</summary>
public sealed class ServiceLocatorTests : SdkTest
{
    public interface IThing
    {
        int Id { get; }
    }

    /// <summary>
    /// The last number shows who made the object: the locator resolves dependencies only for what
    /// it constructs itself. So a given instance and a factory method count 0, a singleton 1, and a
    /// transient 2 for two requests.
    /// </summary>
    [Theory]
    [InlineData("instance", true, 0)]
    [InlineData("method", false, 0)]
    [InlineData("singleton", true, 1)]
    [InlineData("transient", false, 2)]
    public void EachStrategyResolvesAsItSays(string strategy, bool sameObject, int dependenciesResolved)
    {
        var locator = new ServiceLocator();
        // The count is static and outlives a test, so it is reset before anything is bound.
        Thing.Resolved = 0;
        var given = new Thing();
        var bind = locator.Bind<IThing>();
        switch (strategy)
        {
            case "instance": bind.FromInstance(given); break;
            case "method": bind.FromMethod(() => new Thing()); break;
            // True asks for a lazy singleton, built on the first Resolve; false would build it
            // during this call.
            case "singleton": bind.AsSingleton<Thing>(true); break;
            case "transient": bind.AsTransient<Thing>(); break;
        }

        // Nothing is made before the first request, not even a lazy singleton.
        Assert.Equal(0, Thing.Resolved);
        var first = locator.Resolve<IThing>();
        var second = locator.Resolve<IThing>();

        Assert.NotNull(first);
        Assert.Equal(sameObject, ReferenceEquals(first, second));
        Assert.Equal(dependenciesResolved, Thing.Resolved);
        if (strategy == "instance")
        {
            Assert.Same(given, first);
        }
    }

    [Fact]
    public void AnEagerSingletonIsMadeDuringTheBindAndABindWithoutStrategyResolvesToNothing()
    {
        var locator = new ServiceLocator();
        Thing.Resolved = 0;
        locator.Bind<IThing>().AsSingleton<Thing>(false);
        Assert.Equal(1, Thing.Resolved);
        // The returned handle is dropped without choosing a strategy, so the type is registered
        // but has nothing to give.
        locator.Bind<Thing>();
        Assert.Null(locator.Resolve<Thing>());
    }

    [Fact]
    public void AnObjectBoundUnderAnInterfaceIsNotFoundUnderItsClassAndAnUnboundTypeIsSilentlyNothing()
    {
        var locator = LocatorWithLogger();
        locator.Bind<IThing>().FromInstance(new Thing());
        // Drops what the setup wrote, so the empty check below covers the three lookups alone.
        ClearLines();

        Assert.NotNull(locator.Resolve<IThing>());
        Assert.Null(locator.Resolve<Thing>());
        Assert.Null(locator.Resolve<string>());
        Assert.Empty(Lines);
    }

    [Fact]
    public void ARepeatedBindWarnsKeepsTheFirstAndHandsBackAHandleThatDoesNothing()
    {
        var locator = LocatorWithLogger();
        var first = new Thing();
        locator.Bind<IThing>().FromInstance(first);
        Thing.Resolved = 0;

        var again = locator.Bind<IThing>();
        // An eager singleton would raise the count at once if this handle still worked, so the
        // count of 0 below proves that it is inert. The calls can still be chained without a null
        // check.
        again.AsSingleton<Thing>(false).FromInstance(new Thing());

        Assert.Same(first, locator.Resolve<IThing>());
        Assert.Null(again.Resolve());
        Assert.Equal(0, Thing.Resolved);
        var line = Assert.Single(Warnings);
        Assert.Equal("Vantor:W: " + typeof(IThing).FullName + " is already binded! Skipped.", line);
    }

    [Fact]
    public void ResolveManyGivesEveryAssignableBindingInBindingOrderAsItIsRead()
    {
        var locator = new ServiceLocator();
        locator.Bind<Thing>().FromInstance(new Thing { Id = 1 });
        locator.Bind<string>().FromInstance("not a thing");
        locator.Bind<IThing>().FromInstance(new Thing { Id = 2 });
        // The sequence is lazy: the object bound on the next line is still found, because the
        // bindings are walked only when the ids are read. The string binding is passed over as not
        // assignable.
        var many = locator.ResolveMany<IThing>();
        locator.Bind<OtherThing>().FromInstance(new OtherThing { Id = 3 });

        Assert.Equal(new[] { 1, 2, 3 }, many.Select(t => t.Id));
    }

    [Fact]
    public void InstallersOrderByPriorityStablyInstallOnceAndRefuseMisuse()
    {
        // Adding null is logged as an error and skipped, not thrown, so the message is announced
        // beforehand.
        Logs.Expect("Installer cannot be null.");
        var locator = LocatorWithLogger();
        var order = new List<string>();
        locator.AddInstaller(null);
        locator.AddInstaller(new ServiceRecording(order, "service", InstallerPriority.Service));
        locator.AddInstaller(new Recording(order, "module-a", InstallerPriority.Module));
        // Rejected because an installer of exactly this type is already queued. Its name and
        // priority play no part, and the subclasses around it are accepted.
        locator.AddInstaller(new Recording(order, "duplicate", InstallerPriority.Module));
        locator.AddInstaller(new OtherRecording(order, "module-b", InstallerPriority.Module));
        locator.AddInstaller(new InstantRecording(order, "instant"));

        // An Instant installer runs inside AddInstaller, while the others wait for
        // ProcessInstallers.
        Assert.Equal(new[] { "instant" }, order);
        locator.ProcessInstallers();
        // Service was added first yet runs last, and the two modules share a priority and keep the
        // order in which they were added.
        Assert.Equal(new[] { "instant", "module-a", "module-b", "service" }, order);

        // Once ProcessInstallers has run, a queued priority has no later pass to wait for, so this
        // one only causes a warning. An Instant installer still works, as the next line shows.
        locator.AddInstaller(new LateRecording(order, "late module", InstallerPriority.Module));
        locator.AddInstaller(new LateInstantRecording(order, "late instant"));
        Assert.Equal(new[] { "instant", "module-a", "module-b", "service", "late instant" }, order);

        Assert.Equal(new[] { "Vantor:E: Installer cannot be null." }, Errors);
        Assert.Contains("Vantor:W: Installer already added: " + typeof(Recording).FullName, Warnings);
        Assert.Contains(Warnings, w => w.Contains("never installed", StringComparison.Ordinal) && w.Contains(nameof(LateRecording), StringComparison.Ordinal));
    }

    /// <summary>
    /// Serves as both the bound class and the dependency probe: the locator calls
    /// ResolveDependencies on objects it builds, and each call adds one to the shared count.
    /// </summary>
    public class Thing : IThing, IResolvable
    {
        public static int Resolved;

        public int Id { get; set; }

        public void ResolveDependencies(IServiceLocator serviceLocator) => Resolved++;
    }

    /// <summary>
    /// Adds nothing but a separate type, so that it can be bound next to Thing and still be
    /// assignable to IThing.
    /// </summary>
    public sealed class OtherThing : Thing
    {
    }

    public class Recording : AbstractServiceInstaller
    {
        /// <summary>
        /// The test owns this list and passes the same one to each installer, so its order is the
        /// order of installation.
        /// </summary>
        private readonly List<string> _order;
        private readonly string _name;
        private readonly InstallerPriority _priority;

        public Recording(List<string> order, string name, InstallerPriority priority)
        {
            _order = order;
            _name = name;
            _priority = priority;
        }

        public override InstallerPriority Priority => _priority;

        protected override void Install() => _order.Add(_name);
    }

    /// <summary>
    /// This class and the ones below differ only in type, which is what the duplicate check
    /// compares; without them a second Recording would be refused.
    /// </summary>
    public sealed class ServiceRecording(List<string> order, string name, InstallerPriority priority) : Recording(order, name, priority);

    public sealed class OtherRecording(List<string> order, string name, InstallerPriority priority) : Recording(order, name, priority);

    public sealed class InstantRecording(List<string> order, string name) : Recording(order, name, InstallerPriority.Instant);

    public sealed class LateRecording(List<string> order, string name, InstallerPriority priority) : Recording(order, name, priority);

    public sealed class LateInstantRecording(List<string> order, string name) : Recording(order, name, InstallerPriority.Instant);
}
