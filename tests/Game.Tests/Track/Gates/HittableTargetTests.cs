/*
 * Shoots arrows at side targets and checks how health wears down, when a break counts and what
 * becomes of a pickup held inside. Hit is called directly and returns true only for the breaking
 * hit, while frames are run to let components start and destroyed objects go. The stack test also
 * calls ElementDied and AllDead by hand, to show that repeated reports change nothing.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Track.Gates;

/// <summary>Health-counted targets, breakable stacks and the target that releases a pickup.</summary>
public sealed class HittableTargetTests : GateFixture
{
    /// <summary>arrows: arrow levels shot in order; results: T/F per hit.</summary>
    [Theory]
    [InlineData(3, false, new[] { 2, 0 }, "TF", 0, true, false, "")]
    [InlineData(3, true, new[] { 2, 2, 2, 2 }, "FFTF", 0, true, false, "")]
    [InlineData(3, true, new[] { 2, 2 }, "FF", 1, false, true, "1")]
    [InlineData(3, false, new[] { 0 }, "F", 2, false, true, "2")]
    [InlineData(1, false, new int[0], "", 1, false, false, "")]
    public void HealthWearsDownAndBreaksOnce(int health, bool ignoreLevel, int[] arrows, string results, int healthLeft, bool dead, bool labelShown, string labelText)
    {
        var obj = new SceneObject("Target");
        var target = obj.AddComponent<CountingTarget>();
        target.health = health;
        target.ignoreBulletLevel = ignoreLevel;
        var label = Label(obj);
        target.healthTexts.Add(label);
        Frames(1);

        var got = "";
        // With health 3, one level 2 arrow breaks the target at once, and the next returns F with
        // health still 0. With ignoreBulletLevel a hit takes 1 whatever the arrow, so health goes
        // 2, 1, 0 and the third hit returns T.
        foreach (int level in arrows)
        {
            got += target.Hit(Arrow(level), Vector3.Zero, Vector3.UnitZ) ? "T" : "F";
        }

        Assert.Equal(results, got);
        Assert.Equal(healthLeft, target.health);
        Assert.Equal(dead, target.IsDead);
        Assert.Equal(dead ? 1 : 0, target.Activations);
        // The label is hidden on a dead target and on one that starts at 1, but shows "1" when
        // health has worn down from 3.
        Assert.Equal(labelShown, label.Visible);
        if (labelShown)
        {
            Assert.Equal(labelText, label.Text);
        }
    }

    [Fact]
    public void StackReleasesItsPickupWhenTheLastElementBreaksAndOnlyOnce()
    {
        var stackObj = new SceneObject("Stack");
        var elements = new List<PowerUpHitSideStackElement>();
        for (int k = 0; k < 3; k++)
        {
            elements.Add(Child(stackObj, "Box" + k, new Vector3(0f, k, 0f)).AddComponent<PowerUpHitSideStackElement>());
        }

        var pickup = Child(stackObj, "Pickup").AddComponent<PowerUpSingle>();
        var stack = stackObj.AddComponent<BoxStack>();
        int fired = 0;
        stack.onStackDestroyedModules = new EffectModulesContainer { onActivate = () => fired++ };
        stack.powerUpOnDestroyed = pickup;
        Frames(1);

        elements[0].Hit(Arrow(0), Vector3.Zero, Vector3.UnitZ);
        elements[1].Hit(Arrow(0), Vector3.Zero, Vector3.UnitZ);
        // Reports a box that is already broken. Counted again, it would make three deaths for
        // three boxes and release the pickup while the last box stands.
        stack.ElementDied(elements[0]);
        Assert.False(stack.IsDestroyed);
        Assert.Equal(0, fired);
        Assert.Same(stackObj.Transform, pickup.Transform.Parent);

        elements[2].Hit(Arrow(0), Vector3.Zero, Vector3.UnitZ);
        // Both calls come after the stack has broken; the effect count has to stay at 1.
        stack.ElementDied(elements[2]);
        stack.AllDead();
        Assert.True(stack.IsDestroyed);
        Assert.Equal(1, fired);
        Assert.Null(pickup.Transform.Parent);
    }

    [Fact]
    public void BreakingAReleaseTargetFreesItsPickupBeforeTheTargetGoes()
    {
        var holder = new SceneObject("Holder");
        var target = holder.AddComponent<PowerUpHitSideRelease>();
        var pickup = Child(holder, "Pickup").AddComponent<PowerUpSingle>();
        target.powerUp = pickup;
        Frames(1);

        Assert.True(target.Hit(Arrow(0), Vector3.Zero, Vector3.UnitZ));
        // The pickup is detached within the hit itself. Still a child, it would be destroyed along
        // with the holder during the frames that follow.
        Assert.Null(pickup.Transform.Parent);
        Frames(5);

        // The variable still holds a reference, so this is true through the engine's own
        // comparison, which treats a destroyed object as null.
        Assert.True(holder == null);
        Assert.False(pickup == null);
    }

    /// <summary>
    /// Counts activations in place of the base behaviour, which is not called, so a second break
    /// would show as a count of 2.
    /// </summary>
    private sealed class CountingTarget : PowerUpHitSide
    {
        public int Activations { get; private set; }

        public override void Activate() => Activations++;
    }
}
