/*
 * Activates effect modules of different kinds once or twice and checks what they leave behind on
 * their targets. The tests build a small scene, set the module's fields directly, call
 * ActivateModule and read the target, mostly without advancing a frame, because these effects act
 * at once. CountingModule stands in as a target wherever it matters how often, or which, module
 * was fired. Failures are expected to end in a logged message, read through Warnings, and not in
 * an exception.
 */
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Effects;

public sealed class ModuleKindTests : EffectsFixture
{
    [Fact]
    public void SetActiveClosesThenOpens()
    {
        var both = new SceneObject("both");
        var shut = new SceneObject("shut");
        var m = On<EffectModuleSetActive>();
        m.objectsToClose = new List<SceneObject> { both, shut };
        // The object in both lists ends up active only if closing runs before opening; in the
        // other order it would be left shut.
        m.objectsToOpen = new List<SceneObject> { both };
        m.ActivateModule();
        Assert.True(both.ActiveSelf);
        Assert.False(shut.ActiveSelf);
    }

    [Fact]
    public void MaterialSetWritesTheChosenKindAndKeepsTheBlocksOtherValues()
    {
        var r = new SceneObject("r").AddComponent<MeshRenderer>();
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.White);
        // The block already carries a colour before the module writes, so a module that replaced
        // the block with a fresh one would lose it and fail the colour check below.
        r.SetPropertyBlock(block);
        var m = On<EffectModuleMaterialPropertySet>();
        m.affectedRenderer = r;
        m.propName = "_Outline";
        m.propertyType = MaterialEffectsPropertyType.Float;
        m.wantedFloatVal = 0.5f;
        m.ActivateModule();
        Assert.Equal(0.5f, r.GetEffectiveFloat("_Outline"));
        Assert.Equal(Color.White, r.GetEffectiveColor("_Color"));
        // The flag follows from propertyType, as the test sets only the latter.
        Assert.True(m.isFloat);
    }

    [Fact]
    public void PlayAnimationWithoutAnimatorLogsTheError()
    {
        // The message has to be announced before the activation that logs it.
        Logs.Expect("Animator is null");
        var m = On<EffectModulePlayAnimation>();
        m.ActivateModule();
        Assert.Contains("Animator is null", Warnings);
    }

    [Fact]
    public void ParticleEmissionSetsTheBurstCountAndSwitchesEmission()
    {
        var ps = new SceneObject("ps").AddComponent<ParticleSystem>();
        ps.Bursts = new List<ParticleBurst> { new(0f, 10) };
        var m = On<EffectModuleSetParticleEmission>();
        m.ps = ps;
        m.setParticleEmissionCount = true;
        m.particleEmissionBurstCount = 3;
        m.setEmissionActive = false;
        m.ActivateModule();
        // The count of the one existing burst goes from 10 to 3, and emission is switched off in
        // the same activation.
        Assert.Equal(3, ps.Bursts[0].Count);
        Assert.False(ps.EmissionEnabled);

        m.particleEmissionBurstIndex = 5; // outside: logged, emission still switched
        m.setEmissionActive = true;
        m.ActivateModule();
        Assert.True(ps.EmissionEnabled);
        // One warning in total: the first activation, with its index inside the list, logged
        // nothing.
        Assert.Single(Warnings);
    }

    [Fact]
    public void EventCallerCallsTheNamedMethodsWithTheirArguments()
    {
        var target = new SceneObject("target");
        var switched = new SceneObject("switched");
        var module = On<CountingModule>("counted");
        var m = On<EffectModuleEventCaller>();
        m.eventToCall.listeners.Add(new SceneEventListener { target = module, method = nameof(EffectModule.ActivateModule) });
        // This listener passes a fixed argument: SetActive is called with false, so the object
        // being inactive proves that the argument arrived.
        m.eventToCall.listeners.Add(new SceneEventListener { target = switched, method = nameof(SceneObject.SetActive), argument = SceneEventArgument.Bool, boolArgument = false });
        m.eventToCall.listeners.Add(new SceneEventListener { target = target, method = "NoSuchMethod" });

        // Looked up ahead (as a module does at its creation): the calls are the same, a missing method is
        // still reported at the call, and a listener pointed elsewhere afterwards calls its new target.
        m.eventToCall.Ready();
        // Ready does the lookups without calling anything, so the missing method must not be
        // reported yet.
        Assert.Empty(Warnings);
        m.ActivateModule();
        m.ActivateModule();
        Assert.Equal(2, module.count);
        Assert.False(switched.ActiveSelf);
        // Two activations leave a single warning, so the missing method is reported once and not
        // at each call. It also does not keep the other listeners from being called.
        Assert.Single(Warnings);

        var other = On<CountingModule>("other");
        // The looked-up call was made for the old target, so changing the target has to discard
        // it; otherwise the first module would count to 3.
        m.eventToCall.listeners[0].target = other;
        m.ActivateModule();
        Assert.Equal(2, module.count);
        Assert.Equal(1, other.count);
    }

    [Fact]
    public void CustomEffectPresetsFireByTypeOnlyFromTheFirstFrameAndTheLaterPresetWins()
    {
        var early = On<CountingModule>("early");
        var late = On<CountingModule>("late");
        var controller = On<CustomEffectsController>("controller");
        controller.effectPresets.Add(new EffectPreset { presetType = EffectPresetType.Test, effects = new EffectModulesContainer { modules = { early } } });
        controller.effectPresets.Add(new EffectPreset { presetType = EffectPresetType.Test, effects = new EffectModulesContainer { modules = { late } } });
        var caller = On<EffectModuleCustomEffectCaller>();
        caller.effectTypes.Add(EffectPresetType.Test);

        caller.ActivateModule();
        // The controller's presets cannot be reached before its first frame, so this activation is
        // lost and is not made up for later.
        Assert.Equal(0, late.count);
        Steps(1);
        caller.ActivateModule();
        // Both presets have the same type and only the last one added fires; they replace one
        // another and do not add up.
        Assert.Equal(0, early.count);
        Assert.Equal(1, late.count);
    }

    [Fact]
    public void SpawnPresetWithoutSpawnPointSpawnsNothingAndSaysSo()
    {
        var preset = new SpawnObjectModulePreset { scaleMultiplierActive = true, scaleMultiplier = 2f };
        // Scaling is turned on, so this also shows that Spawn gets past the multiplier with no
        // object to scale.
        Assert.Null(preset.Spawn());
        Assert.Single(Warnings);
    }

    [Fact]
    public void CameraShakeModuleUsesItsOwnPresetWithCustomProperties()
    {
        var shaker = new SceneObject("cam").AddComponent<CameraShaker>();
        var m = On<EffectModuleCameraShake>();
        m.customProperties = true;
        m.ActivateModule();
        // The shaker was not handed to the module, which has to find it in the scene.
        Assert.Equal(1, shaker.ActiveShakes);

        m.customProperties = false; // no shake manager: nothing
        m.ActivateModule();
        // No step lies between the two activations, so the first shake is still running and the
        // count of 1 means that no second was added.
        Assert.Equal(1, shaker.ActiveShakes);
    }
}
