/*
 * Tests how effect containers run their modules and callbacks: at once or after a delay, with
 * one-time callbacks, and when a module fails, is destroyed or is cloned with its owner. Modules
 * made by the helper write their names to one journal, so a test can compare the order of a whole
 * run, while their counts show how often they ran. Delays are played out with Steps, at 0.02 s a
 * step.
 */
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Effects;

public sealed class EffectModulesContainerTests : EffectsFixture
{
    private readonly List<string> _journal = new();

    /// <summary>
    /// Puts the module on a scene object of the given name, because the name is what the journal
    /// entries and the failure line show.
    /// </summary>
    private CountingModule Module(string name)
    {
        var m = On<CountingModule>(name);
        m.journal = _journal;
        return m;
    }

    [Fact]
    public void DelayedContainerFiresEachCallOnceAfterItsOwnDelay()
    {
        var a = Module("a");
        var fx = new EffectModulesContainer { delayedCall = true, delay = 0.5f };
        fx.modules.Add(a);

        // The two calls are 0.2 s apart, so they fall due at 0.5 s and 0.7 s. A second call that
        // restarted or replaced the first would leave the count at 0 after 0.52 s.
        fx.Activate(false);
        Steps(10); // 0.2 s
        fx.Activate(false);
        Assert.Equal(0, a.count);

        Steps(16); // 0.52 s: the first call is due, the second is not
        Assert.Equal(1, a.count);
        Steps(10); // 0.72 s
        Assert.Equal(2, a.count);
        Steps(50);
        Assert.Equal(2, a.count);
    }

    [Fact]
    public void ZeroDelayRunsInsideTheCall()
    {
        var a = Module("a");
        var fx = new EffectModulesContainer { delayedCall = true, delay = 0f };
        fx.modules.Add(a);
        fx.Activate(false);
        Assert.Equal(1, a.count);
    }

    [Fact]
    public void PlusAddsCallbacksInOrderAndOneTimeClearsThemAfterTheModules()
    {
        var a = Module("a");
        var fx = new EffectModulesContainer();
        fx.modules.Add(a);
        // The operator changes the container it is given and returns it, so += keeps the same
        // instance and a callback added through either variable lands in one list.
        var same = fx + (() => _journal.Add("first"));
        Assert.Same(fx, same);
        fx += () => _journal.Add("second");

        // The first run journals "a", "first", "second" and then drops the callbacks; the second
        // has only the module left and adds "a".
        fx.Activate(true);
        fx.Activate(true);
        Assert.Equal(new[] { "a", "first", "second", "a" }, _journal);
        Assert.Null(fx.onActivate);
    }

    [Fact]
    public void CallbackRunsEveryTimeWithoutOneTimeAndEvenWithNoModules()
    {
        int calls = 0;
        var fx = new EffectModulesContainer() + (() => calls++);
        fx.Activate(false);
        fx.Activate(false);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void DelayedRunSkipsModulesDestroyedMeanwhile()
    {
        var a = Module("a");
        var b = Module("b");
        var fx = new EffectModulesContainer { delayedCall = true, delay = 0.1f };
        fx.modules.Add(a);
        fx.modules.Add(b);
        fx.Activate(false);
        // The module goes while the run is pending, so the container has to look at its modules
        // when the delay ends, not just when it is called.
        EngineObject.Destroy(a.SceneObject);
        Steps(10);
        Assert.Equal(new[] { "b" }, _journal);
    }

    [Fact]
    public void ModuleWithAMissingTargetLogsOneLineNamingItsObjectAndTheRestStillRuns()
    {
        Logs.Expect("CountingModule on 'broken': boom");
        // The flash has a property name but no target to apply it to. Over two activations it may
        // warn only once, whereas the throwing module must not stop the module or the callback
        // behind it.
        var flash = On<EffectModuleMaterialPropertyLerpColor>("HitFlash");
        flash.targetPropName = "_EmissionColor";
        var broken = Module("broken");
        broken.fail = true;
        var after = Module("after");
        var fx = new EffectModulesContainer();
        fx.modules.AddRange(new EffectModule[] { flash, broken, after });
        int called = 0;
        fx += () => called++;

        fx.Activate(false);
        fx.Activate(false);

        Assert.Equal(2, after.count);
        Assert.Equal(2, called);
        Assert.Single(Warnings, w => w.Contains("HitFlash", StringComparison.Ordinal));
    }

    [Fact]
    public void ClonedOwnerGetsItsOwnContainerPointingAtItsOwnModules()
    {
        var owner = new SceneObject("gate");
        var holder = owner.AddComponent<ContainerHolder>();
        var fxChild = new SceneObject("fx");
        fxChild.Transform.SetParent(owner.Transform, false);
        var module = fxChild.AddComponent<CountingModule>();
        holder.effects.modules.Add(module);
        holder.effects += () => { };

        // The module sits on a child of the owner, so it is cloned too and the copy's list points
        // at the clone. The callback added at run time is not carried over.
        var copy = EngineObject.Instantiate(owner).GetComponent<ContainerHolder>()!;
        Assert.NotSame(holder.effects, copy.effects);
        Assert.Null(copy.effects.onActivate);
        copy.effects.Activate(false);
        Assert.Equal(0, module.count);
        Assert.Equal(1, ((CountingModule)copy.effects.modules[0]).count);
    }

    [Fact]
    public void DelayedInteractionRunsEachKeepTheirOwnBodyAndOneTimeWhileOthersAreDue()
    {
        var seen = new List<string>();
        var module = On<RecordingInteraction>("rec");
        module.seen = seen;
        var fx = new InteractionModulesContainer { delayedCall = true, delay = 0.1f };
        fx.modules.Add(module);
        int callbacks = 0;
        fx += () => callbacks++;
        var a = On<InteractionBody>("a");
        var b = On<InteractionBody>("b");

        // Three runs are pending together: one due at 0.1 s and two at 0.14 s. Each has to hold
        // its own body and one-time flag, or the later calls would overwrite the first.
        fx.Activate(a, null, false);
        Steps(2);
        fx.Activate(b, null, true);
        fx.Activate(a, null, false);
        Assert.Empty(seen);
        Steps(10);
        Assert.Equal(new[] { "a", "b", "a" }, seen);
        Assert.Equal(2, callbacks); // the one-time run cleared the callback before the last

        // The holders of runs that are over take the next ones.
        fx.Activate(b, null, false);
        fx.Activate(null, null, false);
        Steps(10);
        Assert.Equal(new[] { "a", "b", "a", "b", "none" }, seen);
    }

    /// <summary>Writes down the body each activation names.</summary>
    public sealed class RecordingInteraction : InteractionModule
    {
        public List<string>? seen;

        /// <summary>
        /// A null body is journaled as "none", so a run without a body still leaves an entry that
        /// the test can count.
        /// </summary>
        public override void ActivateModule(InteractionBody? other, Collision? col) => seen?.Add(other != null ? other.Name : "none");
    }
}
