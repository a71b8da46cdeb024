/*
 * Checks the two timed sequences, one switching scene objects and one activating effect modules,
 * which schedule their units when their host is enabled. The tests fill the unit list while the
 * host is switched off, enable it, then step the clock to just past a due time. A step is 0.02 s,
 * so ten steps reach 0.2 s.
 */
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Effects;

public sealed class SequenceTests : EffectsFixture
{
    private static (SetActiveSequence Seq, SceneObject Item) ObjectSequence(float delay)
    {
        var item = new SceneObject("item");
        var host = new SceneObject("seq");
        // Switched off before the component is added, so the later enabling, with the unit already
        // listed, is what starts the sequence.
        host.SetActive(false);
        var seq = host.AddComponent<SetActiveSequence>();
        seq.activateSequenceUnits.Add(new ActivateSequenceUnit { affectedObjects = { item }, activateDelay = delay });
        return (seq, item);
    }

    [Fact]
    public void ObjectSequenceHidesAtOnceAndShowsAfterTheDelayEvenWhenDisabledMeanwhile()
    {
        var (seq, item) = ObjectSequence(0.5f);
        seq.SceneObject.SetActive(true);
        Assert.False(item.ActiveSelf);
        Steps(10);
        seq.SceneObject.SetActive(false);
        Assert.False(item.ActiveSelf);
        // 10 + 16 steps make 0.52 s, just past the 0.5 s delay: the run has outlived its host's
        // switching off.
        Steps(16);
        Assert.True(item.ActiveSelf);
    }

    [Fact]
    public void EnablingAgainAddsASecondSetOfRunsToTheFirst()
    {
        var (seq, item) = ObjectSequence(0.5f);
        seq.SceneObject.SetActive(true);
        Steps(10);
        seq.SceneObject.SetActive(false);
        seq.SceneObject.SetActive(true); // enabled again at 0.2 s: runs due at 0.5 s and 0.7 s
        Steps(16);
        Assert.True(item.ActiveSelf);
        // Hidden by hand, so only the second run, due at 0.7 s, can show it again by 0.72 s.
        item.SetActive(false);
        Steps(10);
        Assert.True(item.ActiveSelf);
    }

    [Fact]
    public void ModuleSequenceCountsEveryDelayFromTheEnablingAndSkipsDestroyedModules()
    {
        var a = On<CountingModule>("a");
        var b = On<CountingModule>("b");
        var gone = On<CountingModule>("gone");
        var host = new SceneObject("seq");
        host.SetActive(false);
        var seq = host.AddComponent<SequenceEffectModule>();
        seq.sequenceModuleUnits.Add(new EffectModuleSequenceUnit { affectedModules = { a }, activateDelay = 0.2f });
        seq.sequenceModuleUnits.Add(new EffectModuleSequenceUnit { affectedModules = { gone, b }, activateDelay = 0.3f });
        host.SetActive(true);
        // Destroyed before its unit falls due; b, listed after it in the same unit, must still be
        // activated.
        EngineObject.Destroy(gone.SceneObject);

        Steps(11);
        Assert.Equal((1, 0), (a.count, b.count));
        // 16 steps make 0.32 s. If the delays added up, b would wait until 0.5 s and still count
        // 0.
        Steps(5);
        Assert.Equal((1, 1), (a.count, b.count));
    }

    [Fact]
    public void ASequenceNewWithItsSceneSchedulesItsFirstRunsWithoutAllocating()
    {
        // A gate's sequence is made with its scene and first enabled by a hit in play.
        (SceneObject Host, CountingModule Module) Make(string name)
        {
            var module = On<CountingModule>(name);
            var host = new SceneObject(name + " seq");
            host.SetActive(false);
            var seq = host.AddComponent<SequenceEffectModule>();
            seq.sequenceModuleUnits.Add(new EffectModuleSequenceUnit { affectedModules = { module }, activateDelay = 0.2f });
            seq.sequenceModuleUnits.Add(new EffectModuleSequenceUnit { affectedModules = { module }, activateDelay = 0.3f });
            return (host, module);
        }

        var warm = Make("warm");
        var gate = Make("gate");
        warm.Host.SetActive(true);
        // Runs past both delays, so the measured enabling pays for no first-use compilation.
        Steps(20);

        long made = Allocations.During(() => gate.Host.SetActive(true));

        Steps(16);
        Assert.Equal(2, gate.Module.count);
        Assert.Equal(0, made);
    }
}
