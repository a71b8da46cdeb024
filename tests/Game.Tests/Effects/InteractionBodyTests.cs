/*
 * Moves the player by setting its position and lets the next physics step find the contact. The
 * constructor puts the player at z -10 and a breakable at the origin, then runs one step so both
 * have started. Handlers lead to one CountingModule, whose count tells how many contacts passed
 * the filters. State changes, cooldown and respawn are timed in steps of 0.02 s, so the numbers
 * given to Steps carry the meaning of each test. The respawn tests replace the breakable with one
 * that has a spare.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Effects;

/// <summary>
/// Interaction bodies touching in physics steps: a kinematic player body that rides onto a
/// breakable one (a trigger without a body), whose handler counts its runs.
/// </summary>
public sealed class InteractionBodyTests : EffectsFixture
{
    private readonly InteractionBody _player;
    private readonly InteractionBody _breakable;
    private readonly CountingModule _effect;

    public InteractionBodyTests()
    {
        var player = new SceneObject("Player");
        player.Transform.Position = new Vector3(0f, 0f, -10f);
        player.AddComponent<RigidBody>().IsKinematic = true;
        player.AddComponent<BoxCollider>().IsTrigger = true;
        _player = player.AddComponent<InteractionBody>();
        _player.thisInteractableType = InteractionObjectTypes.Player;
        _player.isTrigger = true;

        // The counter sits on an object of its own, outside the breakable, so a cloned breakable
        // still counts on this same module.
        _effect = new SceneObject("Effect").AddComponent<CountingModule>();
        _breakable = Breakable(false);
        Steps(1);
    }

    /// <summary>
    /// Keeps the object inactive until its handlers and effects are set, so the body does not start
    /// half configured. The respawning kind shrinks and grows in 0.1 s, or 5 steps.
    /// </summary>
    private InteractionBody Breakable(bool respawning)
    {
        var prop = new SceneObject("Pot");
        prop.SetActive(false);
        prop.AddComponent<BoxCollider>().IsTrigger = true;
        var body = prop.AddComponent<InteractionBody>();
        body.thisInteractableType = InteractionObjectTypes.Breakable;
        body.isTrigger = true;
        body.interactionHandlers.Add(Handler(_effect, Filter(InteractionObjectState.Idle, InteractionObjectTypes.Player)));
        if (respawning)
        {
            // A rest scale other than 1 tells a body restored to its own scale from one restored
            // to unit scale.
            prop.Transform.LocalScale = new Vector3(2f);
            body.respawnWhenDeactivated = true;
            var shrink = prop.AddComponent<ScaleDown>();
            shrink.scaleDur = 0.1f;
            body.permenantlyDeactivateEffect = shrink;
            var grow = prop.AddComponent<ScalingUp>();
            grow.scaleDur = 0.1f;
            body.respawnEffect = grow;
        }

        prop.SetActive(true);
        return body;
    }

    /// <summary>
    /// Builds a filter that wants this body in the given state and the other body of the given type
    /// in any state. The nested braces add to the filter's existing list; they do not assign a new
    /// one.
    /// </summary>
    private static InteractionFilter Filter(InteractionObjectState own, InteractionObjectTypes other) => new()
    {
        thisObjectStateFilter = own,
        otherObjectFilters = { new OtherInteractionObjectFilter { otherObjectStateFilter = InteractionObjectState.All, otherObjectTypeFilter = other } },
    };

    /// <summary>
    /// Null entries are allowed among the filters. The effect is added to the handler's own
    /// container, so it runs through the same path as in a scene.
    /// </summary>
    private static InteractionEffectHandler Handler(EffectModule effect, params InteractionFilter?[] filters)
    {
        var handler = new InteractionEffectHandler { interactionFilters = filters.ToList() };
        handler.effectModulesToActivate.modules.Add(effect);
        return handler;
    }

    /// <summary>
    /// Aims at _breakable, so it cannot be used once Respawning has destroyed that body; those
    /// tests set the player's position themselves. The contact is found on the next step.
    /// </summary>
    private void RideIn() => _player.Transform.Position = _breakable.Transform.Position;

    private void RideOut() => _player.Transform.Position = new Vector3(0f, 0f, -10f);

    [Fact]
    public void ABreakableFiresOnceAndIsDeactivatedForGoodOneStepLater()
    {
        int gone = 0;
        var listener = new SceneObject("l").AddComponent<TweenTemplateTests.ActionHook>();
        listener.action = () => gone++;
        // The listener is called by method name when the body is deactivated for good, which lets
        // the test count that event apart from the effect.
        _breakable.onPermanentlyDeactivated = new SceneEvent { listeners = { new SceneEventListener { target = listener, method = "Fire" } } };

        RideIn();
        // The contact's step runs the effect and blocks further interaction, but the state is
        // still Idle. It becomes Deactivated, and the event fires, one step later.
        Steps(1);
        Assert.Equal(1, _effect.count);
        Assert.False(_breakable.canInteract);
        Assert.Equal(InteractionObjectState.Idle, _breakable.GetInteractableState());

        Steps(1);
        Assert.Equal(InteractionObjectState.Deactivated, _breakable.GetInteractableState());
        Assert.Equal(1, gone);

        RideOut();
        Steps(2);
        // A second visit of 30 steps, 0.6 s, must leave the count at 1.
        RideIn();
        Steps(30);
        Assert.Equal(1, _effect.count);
    }

    [Fact]
    public void WithoutPermanentDeactivationItFiresAgainThreeStepsAndTheCooldownLater()
    {
        _breakable.deactivatePermanentlyAfterInteraction = false;
        RideIn();
        Steps(1); // the contact's step
        RideOut();
        Steps(11);
        RideIn();
        Steps(1); // 12 steps later: still cooling down
        Assert.False(_breakable.CanInteract());
        Assert.Equal(1, _effect.count);

        // This is the 13th step after the contact, 0.26 s, and the first at which the body is seen
        // ready again. The player leaves first so that the next ride-in is a new contact.
        RideOut();
        Steps(1);
        Assert.True(_breakable.CanInteract());
        RideIn();
        Steps(1);
        Assert.Equal(2, _effect.count);
    }

    [Theory]
    // filter set,            fires
    [InlineData("second-passes", 1)]
    [InlineData("no-other-filters", 0)]
    [InlineData("wrong-own-state", 0)]
    [InlineData("wrong-other-type", 0)]
    public void FiltersTestTheirOwnStateAndTheOtherBody(string kase, int fires)
    {
        // The breakable is Idle and the other body is a Player. In "second-passes" the first
        // filter fails on its own state and the second accepts anything, so one passing filter is
        // enough. With an empty list of other filters nothing matches, even though the own state
        // does.
        var handler = _breakable.interactionHandlers[0]!;
        handler.interactionFilters = kase switch
        {
            "second-passes" => new List<InteractionFilter?> { Filter(InteractionObjectState.Deactivated, InteractionObjectTypes.Player), Filter(InteractionObjectState.All, InteractionObjectTypes.All) },
            "no-other-filters" => new List<InteractionFilter?> { new() { thisObjectStateFilter = InteractionObjectState.All } },
            "wrong-own-state" => new List<InteractionFilter?> { Filter(InteractionObjectState.Deactivated, InteractionObjectTypes.Player) },
            _ => new List<InteractionFilter?> { Filter(InteractionObjectState.Idle, InteractionObjectTypes.Exploder) },
        };
        RideIn();
        Steps(3);
        Assert.Equal(fires, _effect.count);
    }

    [Fact]
    public void AHandlerWithoutFiltersLogsOnceNamingItsBodyAndTheOthersStillRun()
    {
        Logs.Expect("interactionFilters is null");
        var broken = new InteractionEffectHandler { interactionFilters = null };
        // The broken handler takes index 0, a null one index 1, and the working one moves to index
        // 2, so it runs only if both before it are passed over.
        _breakable.interactionHandlers.Insert(0, broken);
        _breakable.interactionHandlers.Insert(1, null);
        _breakable.deactivatePermanentlyAfterInteraction = false;
        RideIn();
        Steps(1);
        RideOut();
        // The second contact comes 15 steps after the first, past the 13 the body needs to be
        // ready. The effect counts both, while the warning may appear once.
        Steps(14);
        RideIn();
        Steps(1);
        Assert.Equal(2, _effect.count);
        Assert.Single(Warnings, w => w.Contains("'Pot'", StringComparison.Ordinal) && w.Contains("interactionHandlers[0].interactionFilters", StringComparison.Ordinal));
    }

    [Fact]
    public void ABodyWithAnActivateDelayIgnoresContactsUntilItIsOver()
    {
        var obj = new SceneObject("Late");
        obj.SetActive(false);
        // The effect is shared with the breakable at the origin, so this body stands aside at x 5,
        // where the player touches only one of them.
        obj.Transform.Position = new Vector3(5f, 0f, 0f);
        obj.AddComponent<BoxCollider>().IsTrigger = true;
        var late = obj.AddComponent<InteractionBody>();
        late.isTrigger = true;
        late.activateDelay = 2f;
        late.interactionHandlers.Add(Handler(_effect, Filter(InteractionObjectState.Idle, InteractionObjectTypes.Player)));
        obj.SetActive(true);

        _player.Transform.Position = obj.Transform.Position;
        // The delay of 2 s is 100 steps. The player leaves after 98, and at 101 nothing has fired:
        // a contact made during the delay is not kept for later. The next one counts.
        Steps(98);
        RideOut();
        Steps(3);
        Assert.Equal(0, _effect.count);
        _player.Transform.Position = obj.Transform.Position;
        Steps(1);
        Assert.Equal(1, _effect.count);
    }

    /// <summary>
    /// Destroys the constructor's breakable at once so that it cannot add to the shared count, then
    /// runs a step, on which the new body makes its inactive spare in cloneBody.
    /// </summary>
    private InteractionBody Respawning()
    {
        EngineObject.DestroyImmediate(_breakable.SceneObject);
        var body = Breakable(true);
        body.Transform.Position = new Vector3(0f, 0f, 5f);
        Steps(1);
        return body;
    }

    [Fact]
    public void ARespawnedBodyComesBackAtTheBodysRestScaleAndRespawnsInTurn()
    {
        var body = Respawning();
        var spare = body.cloneBody!;
        Assert.False(spare.SceneObject.ActiveSelf);
        _player.Transform.Position = body.Transform.Position;
        Steps(2);
        RideOut();
        Steps(10); // deactivated one step after the contact, shrunk 0.1 s later
        Assert.Equal(Vector3.Zero, body.Transform.LocalScale, new Vec3Near());
        // By now 52 steps, 1.04 s, have passed since the player arrived, and the spare has taken
        // the body's place. Ten more steps leave time for its 0.1 s of growth.
        Steps(40);
        Assert.True(spare.SceneObject.ActiveSelf);
        Assert.False(body.SceneObject.ActiveSelf);
        Steps(10);
        Assert.Equal(new Vector3(2f), spare.Transform.LocalScale, new Vec3Near());

        // The spare made its own spare on its first frame and goes the same way.
        _player.Transform.Position = spare.Transform.Position;
        Steps(1);
        Assert.Equal(2, _effect.count);
        RideOut();
        // The same sequence has to fit into these 60 steps for the spare, ending with its own
        // clone active.
        Steps(60);
        Assert.False(spare.SceneObject.ActiveSelf);
        Assert.True(spare.cloneBody!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARespawnTakenAwayOrDueOnADestroyedBodyDoesNothing(bool destroy)
    {
        var body = Respawning();
        var spare = body.cloneBody!;
        _player.Transform.Position = body.Transform.Position;
        // Ten steps are enough for the contact and the shrinking but come before the swap, so the
        // respawn is still pending when it is cancelled or its body destroyed.
        Steps(10);
        if (destroy)
        {
            EngineObject.Destroy(body.SceneObject);
        }
        else
        {
            body.RemoveRespawnAbility();
        }

        // That makes 70 steps since the contact, more than the 52 by which an undisturbed respawn
        // is complete.
        Steps(60);
        Assert.False(spare.SceneObject.ActiveSelf);
        Assert.DoesNotContain(Warnings, w => w.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void TheHelperKeepsItsVelocityThroughAFrameWithoutTime()
    {
        var helper = _player.SceneObject.AddComponent<InteractionBodyHelper>();
        // The first step gives the helper a position to measure from. Moving 0.2 in the next step
        // of 0.02 s then makes 0.2 / 0.02 = 10 per second.
        Steps(1);
        _player.Transform.Position += new Vector3(0f, 0f, 0.2f);
        Steps(1);
        Assert.Equal(10f, helper.customVel.Z, 2);
        // A frame of zero length has no movement and no time, and 0 / 0 would turn the velocity
        // into NaN; the last value has to stay.
        Rt.Frame(0f);
        Assert.Equal(10f, helper.customVel.Z, 2);
        Assert.True(float.IsFinite(helper.GetInteractableVelocityDirection().Z));
    }

    /// <summary>
    /// Compares positions within 0.01, for scales that end a tween with rounding. The constant hash
    /// keeps vectors that count as equal from getting different hash codes.
    /// </summary>
    private sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.01f;

        public int GetHashCode(Vector3 v) => 0;
    }
}
