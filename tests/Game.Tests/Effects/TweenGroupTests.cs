/*
 * Plays groups of tweens by type: an EffectModuleTweenCreator names a type and a list of target
 * components, and the TweenController supplies the container of templates registered under that
 * type. Templates and targets are paired by position, so the two lists must have the same length.
 * The constructor registers one container, BumpBig, with two scale templates, and each test sends
 * it a matching, short, gapped or unknown request.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Effects;

/// <summary>Tween groups played through the registry by the tween effect module.</summary>
public sealed class TweenGroupTests : EffectsFixture
{
    private readonly TweenController _controller;
    private readonly TweenTypeContainer _bump;

    public TweenGroupTests()
    {
        _controller = On<TweenController>("tweens");
        _bump = new TweenTypeContainer { tweenTemplateType = TweenTemplateType.BumpBig };
        // The order matters: slot 0 scales to 2 and slot 1 to 3, so a test can tell from the end
        // scale which template reached a target.
        _bump.tweenAnimations.Add(Scale(new SceneObject("t0"), 2f));
        _bump.tweenAnimations.Add(Scale(new SceneObject("t1"), 3f));
        _controller.tweenTypeContainers.Add(_bump);
        Steps(1);
    }

    private static TweenTemplate Scale(SceneObject holder, float to)
    {
        var t = holder.AddComponent<TweenTemplate>();
        t.animationType = TweenTemplate.AnimationType.Scale;
        // Makes the scale uniform, taken from endValueFloat instead of the vector end value.
        t.optionalBool0 = true;
        t.endValueFloat = to;
        t.duration = 0.1f;
        t.easeType = Ease.Linear;
        return t;
    }

    /// <summary>
    /// A null target still gets a container, only without a component. That keeps the count right,
    /// unlike a null container, which shortens the list.
    /// </summary>
    private static EffectModuleTweenCreator Module(TweenTemplateType type, params Component?[] targets)
    {
        var group = new ModuleTweenGroup { tweenType = type };
        foreach (var c in targets)
        {
            group.tweenContainers.Add(new ModuleTweenContainer { inst = new TweenPlayInstruction { targetComponent = c } });
        }

        var module = new SceneObject("fx").AddComponent<EffectModuleTweenCreator>();
        module.tweenGroups.Add(group);
        return module;
    }

    [Fact]
    public void EachTemplateAnimatesTheComponentAtItsPosition()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        Module(TweenTemplateType.BumpBig, a, b).ActivateModule();
        Steps(10);
        Assert.Equal(new Vector3(2f), a.LocalScale);
        Assert.Equal(new Vector3(3f), b.LocalScale);
    }

    [Fact]
    public void ARequestThatDoesNotLineUpIsRefusedWhole()
    {
        Logs.Expect("COMPONENTS ARE FAULTY");
        var a = new SceneObject("a").Transform;
        // One target against two templates. Slot 0 would match, yet a must stay at scale one
        // because the request is refused as a whole.
        Module(TweenTemplateType.BumpBig, a).ActivateModule();

        // A missing slot shortens the list, which is refused the same way.
        var gapped = Module(TweenTemplateType.BumpBig, a, a);
        gapped.tweenGroups[0].tweenContainers[1] = null!;
        gapped.ActivateModule();
        Steps(10);
        Assert.Equal(Vector3.One, a.LocalScale);
        Assert.Equal(new[] { "COMPONENTS ARE FAULTY", "COMPONENTS ARE FAULTY" }, Warnings);
    }

    [Fact]
    public void AnEntryWithoutItsComponentOrTweenObjectIsSkippedAndTheRestPlays()
    {
        var b = new SceneObject("b").Transform;
        // Slot 0's template now looks for a separate tween object, and none is set. The first play
        // fails there for that reason, the second for its null component, while slot 1 scales b
        // both times.
        _bump.tweenAnimations[0]!.targetIsSelf = false;
        var a = new SceneObject("a").Transform;
        Module(TweenTemplateType.BumpBig, a, b).ActivateModule();
        Module(TweenTemplateType.BumpBig, null, b).ActivateModule();
        Steps(10);
        Assert.Equal(Vector3.One, a.LocalScale);
        Assert.Equal(new Vector3(3f), b.LocalScale);
        Assert.Single(Warnings);
    }

    [Fact]
    public void TwoPlaysInQuickSuccessionRunSideBySide()
    {
        var a = new SceneObject("a").Transform;
        var module = Module(TweenTemplateType.BumpBig, a, a);
        module.ActivateModule();
        module.ActivateModule();
        var running = new List<Tween>();
        Tweens.GetTweensOf(a.SceneObject, running);
        // Two templates on the same object, played twice: 2 x 2 = 4 tweens, so the second play
        // neither replaces nor stops the first.
        Assert.Equal(4, running.Count);
    }

    [Fact]
    public void AGroupWithoutAContainerPlaysNothingAndTheAuthoringStepLabelsTheSlots()
    {
        var a = new SceneObject("a").Transform;
        // No container is registered for Pop, which is passed over without a warning, unlike a
        // list of the wrong length.
        Module(TweenTemplateType.Pop, a).ActivateModule();
        Steps(5);
        Assert.Equal(Vector3.One, a.LocalScale);
        Assert.Empty(Warnings);

        _bump.tweenAnimations[1]!.targetType = TweenTemplate.TargetType.Transform;
        var group = new ModuleTweenGroup { tweenType = TweenTemplateType.BumpBig };
        // The group starts with no slots. ChangeTypes makes one for each template of the
        // registered container and labels it with that template's target kind.
        group.ChangeTypes();
        Assert.Equal(new[] { "Unset", "Transform" }, group.tweenContainers.Select(c => c.compType));
    }
}
