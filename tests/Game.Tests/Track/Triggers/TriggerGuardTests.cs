/*
 * Checks that different trigger types follow one rule: a contact from another layer does nothing,
 * the runner's first contact acts, and a repeat does not. Build hides each type behind two
 * delegates, one that sends a contact and one that returns how often the trigger has acted, so a
 * single theory covers them all. The remaining tests cover a missing boss, missing tuning values,
 * a switched-off plate and the restart of a plate's effects.
 */
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Track.Triggers;

/// <summary>The shared guard: only the runner's layer counts, and a trigger acts once.</summary>
public sealed class TriggerGuardTests : IDisposable
{
    private readonly TriggerFixture _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Replaces the group's activation with a counter, so calls can be counted without any enemies.
    /// </summary>
    private sealed class CountingGroup : EnemyGroup
    {
        public int activations;

        public override void Activate() => activations++;
    }

    /// <summary>
    /// Counts activations in place of a plate's own effect; the guard that decides whether to call
    /// ActivateTrigger stays that of the base class.
    /// </summary>
    private sealed class CountingPlate : InteractionTrigger
    {
        public int activations;

        public override void ActivateTrigger() => activations++;
    }

    /// <summary>Builds one trigger kind; returns its entry and the number of times it has acted so far.</summary>
    private (Action<Collider> Enter, Func<int> Acted) Build(string kind)
    {
        var mask = TriggerFixture.RunnerMask;
        switch (kind)
        {
            case "level":
                {
                    var t = _rig.Add<TriggerIncrementLevel>();
                    t.targetLayerMask = mask;
                    // The count is the distance from this starting level, since the index itself
                    // need not begin at 0.
                    int start = _rig.Levels.LevelIndex;
                    return (t.TriggerEnter, () => _rig.Levels.LevelIndex - start);
                }

            case "groups":
                {
                    var t = _rig.Add<TriggerEnemyGroupActivator>();
                    t.targetLayerMask = mask;
                    var a = _rig.Add<CountingGroup>("A");
                    var b = _rig.Add<CountingGroup>("B");
                    t.groups.Add(a);
                    // The empty entry sits between two real groups, so the trigger must both
                    // survive it and go on to the group after it.
                    t.groups.Add(null);
                    t.groups.Add(b);
                    // The smaller count is used so that an activation counts once both groups have
                    // been reached.
                    return (t.TriggerEnter, () => Math.Min(a.activations, b.activations));
                }

            case "fog":
                {
                    var t = _rig.Add<TriggerFogSetter>();
                    t.targetLayerMask = mask;
                    t.newStart = 3f;
                    t.newEnd = 9f;
                    int acted = 0;
                    return (c =>
                    {
                        // The fog start is moved off its target before each contact. Otherwise the
                        // values left by the first contact would make an ignored second one look
                        // like another activation.
                        RenderSettings.FogStart = 50f;
                        t.TriggerEnter(c);
                        acted += RenderSettings.FogStart == 3f && RenderSettings.FogEnd == 9f ? 1 : 0;
                    }, () => acted);
                }

            case "face":
                {
                    var t = _rig.Add<TriggerFaceOpen>();
                    t.targetLayerMask = mask;
                    var boss = _rig.Add<Boss>("Boss");
                    boss.faceObj = new SceneObject("Face");
                    boss.textObj = new SceneObject("Text");
                    int acted = 0;
                    return (c =>
                    {
                        // Face and text are put back to their closed state each time, so the count
                        // rises only if this very contact opens them.
                        boss.faceObj.SetActive(false);
                        boss.textObj.SetActive(true);
                        t.TriggerEnter(c);
                        acted += boss.faceObj.ActiveSelf && !boss.textObj.ActiveSelf ? 1 : 0;
                    }, () => acted);
                }

            case "plate":
                {
                    // Plates get no mask of their own here; they read the runner's layer from the
                    // tuning values.
                    var t = _rig.Add<CountingPlate>();
                    var fx = new SceneObject("Fx");
                    t.onActivateParticles.Add(null);
                    t.onActivateParticles.Add(fx);
                    return (t.TriggerEnter, () => t.activations);
                }

            case "activator":
                {
                    var t = _rig.Add<ActivatorTrigger>();
                    var shown = new SceneObject("Shown");
                    t.objectsToActivate.Add(null);
                    t.objectsToActivate.Add(shown);
                    int acted = 0;
                    return (c =>
                    {
                        // Hidden again before each contact, because an object still shown from the
                        // last one would be counted twice.
                        shown.SetActive(false);
                        t.TriggerEnter(c);
                        acted += shown.ActiveSelf ? 1 : 0;
                    }, () => acted);
                }

            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    [Theory]
    [InlineData("level")]
    [InlineData("groups")]
    [InlineData("fog")]
    [InlineData("face")]
    [InlineData("plate")]
    [InlineData("activator")]
    public void OnlyTheRunnersLayerArmsItAndItActsOnce(string kind)
    {
        // The counts expected after the three contacts are 0, 1 and 1. A foreign contact must also
        // not use up the trigger, or the second count would stay 0.
        var (enter, acted) = Build(kind);

        enter(TriggerFixture.Col(TriggerFixture.OtherLayer));
        Assert.Equal(0, acted());

        enter(TriggerFixture.Col());
        Assert.Equal(1, acted());

        enter(TriggerFixture.Col());
        Assert.Equal(1, acted());
    }

    [Fact]
    public void TheBossFaceWaitsArmedUntilABossExists()
    {
        var t = _rig.Add<TriggerFaceOpen>();
        t.targetLayerMask = TriggerFixture.RunnerMask;
        // With no boss in the scene the contact cannot do its work, so it must not mark the
        // trigger used; the same trigger is tried again below.
        t.TriggerEnter(TriggerFixture.Col());
        Assert.False(t.didActivate);

        var boss = _rig.Add<Boss>("Boss");
        boss.faceObj = new SceneObject("Face");
        boss.faceObj.SetActive(false);
        t.TriggerEnter(TriggerFixture.Col());
        Assert.True(t.didActivate);
        Assert.True(boss.faceObj.ActiveSelf);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void APlateNeedsTheTuningValuesAndItsActiveSwitch(bool withTuning, bool isActive, int expected)
    {
        if (!withTuning)
        {
            // The immediate form is needed because the contact follows with no frame in between,
            // and the tuning values must be gone by then.
            EngineObject.DestroyImmediate(_rig.Vars.SceneObject);
        }

        var t = _rig.Add<CountingPlate>();
        t.IsActive = isActive;
        t.TriggerEnter(TriggerFixture.Col());
        Assert.Equal(expected, t.activations);
        // A refused contact must leave the plate unused, so that it can still act later.
        Assert.Equal(expected == 1, t.used);
    }

    [Fact]
    public void APlateRestartsItsEffects()
    {
        var t = _rig.Add<CountingPlate>();
        var fx = new SceneObject("Fx");
        var restarts = fx.AddComponent<EnableCounter>();
        t.onActivateParticles.Add(fx);
        // Adding the counter to an active object may already have raised it, so the check compares
        // against the value from just before the contact.
        int before = restarts.enables;
        t.TriggerEnter(TriggerFixture.Col());
        // The effect object was active already, so OnEnable can run again only if the plate
        // switches it off and on.
        Assert.Equal(before + 1, restarts.enables);
        Assert.True(fx.ActiveSelf);
    }

    private sealed class EnableCounter : Component
    {
        public int enables;

        protected override void OnEnable() => enables++;
    }
}
