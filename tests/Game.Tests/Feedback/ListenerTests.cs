/*
 * Exercises the contact listeners and the events they raise. The first two tests build small
 * physics scenes from Box, step them through the fixture and compare the recorded calls with the
 * contacts that the listener's layer mask and tag should let through. The last two use
 * ContactEvent and ContactEventArg directly, without physics, to pin down what happens when
 * handlers throw, remove themselves or add others during a raise.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Feedback;

public sealed class ListenerTests : FeedbackFixture
{
    private const int PlayerLayer = 8;
    private const int EnemyLayer = 9;

    private static SceneObject Box(string name, Vector3 position, int layer, bool trigger = false, string tag = "Untagged")
    {
        var obj = new SceneObject(name) { Layer = layer, Tag = tag };
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f);
        box.IsTrigger = trigger;
        return obj;
    }

    // Moves each mover through the gate at z = 0 and back out, one step at a time.
    private void Cross(params SceneObject[] movers)
    {
        // 40 steps of 0.2 carry a mover 8 units: from z = -4 to 4, or from -5.5 to 2.5. Two boxes
        // of size 0.5 overlap while their centres are less than 0.5 apart, so a mover spends
        // several steps inside the gate, enough for enter, stay and exit, and ends clear of it.
        for (int k = 0; k < 40; k++)
        {
            foreach (var m in movers)
            {
                m.Transform.Position += new Vector3(0f, 0f, 0.2f);
            }

            Steps(1);
        }
    }

    private static List<string> Record(TriggerListener l)
    {
        var calls = new List<string>();
        // The plain and the collider events write to one list, so their order relative to each
        // other can be checked too.
        l.onTriggerEnter!.AddListener(() => calls.Add("enter"));
        l.onTriggerEnterWithCol!.AddListener(c => calls.Add("enter:" + c.SceneObject.Name));
        l.onTriggerStayWithCol!.AddListener(c => calls.Add("stay:" + c.SceneObject.Name));
        l.onTriggerExit!.AddListener(() => calls.Add("exit"));
        l.onTriggerExitWithCol!.AddListener(c => calls.Add("exit:" + c.SceneObject.Name));
        return calls;
    }

    /// <summary>
    /// A tag of only spaces filters nothing, so the layer alone decides; a real tag has to match as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("", "Untagged", true)]
    [InlineData("   ", "Untagged", true)]
    [InlineData("Player", "Player", true)]
    [InlineData("Player", "Untagged", false)]
    public void TriggerListenerRelaysOnlyContactsOfItsLayerAndTag(string targetTag, string playerTag, bool relayed)
    {
        var gate = Box("Gate", Vector3.Zero, 0, trigger: true);
        gate.AddComponent<RigidBody>().IsKinematic = true;
        var listener = gate.AddComponent<TriggerListener>();
        listener.SetLayerMask(LayerMask.FromLayer(PlayerLayer));
        listener.SetTag(targetTag);
        var calls = Record(listener);

        // Both pass through the gate, one after the other.
        var player = Box("Player", new Vector3(0f, 0f, -4f), PlayerLayer, tag: playerTag);
        // It carries the player's tag, so only its layer can keep it out. Starting 1.5 behind, it
        // reaches the gate after the player has left.
        var enemy = Box("Enemy", new Vector3(0f, 0f, -5.5f), EnemyLayer, tag: playerTag);
        player.AddComponent<RigidBody>().IsKinematic = true;
        enemy.AddComponent<RigidBody>().IsKinematic = true;
        Cross(player, enemy);

        Assert.DoesNotContain(calls, c => c.Contains("Enemy"));
        if (!relayed)
        {
            Assert.Empty(calls);
            return;
        }

        // For enter and for exit alike, the plain event comes before the one that carries the
        // collider.
        Assert.Equal(new[] { "enter", "enter:Player" }, calls.GetRange(0, 2));
        Assert.Contains("stay:Player", calls);
        Assert.Equal(new[] { "exit", "exit:Player" }, calls.GetRange(calls.Count - 2, 2));
        Assert.Single(calls, c => c == "enter");
        Assert.Empty(Warnings);
    }

    [Fact]
    public void CollisionListenerAddedAtRunTimeCountsNothingUntilItsMaskIsSetAndSaysSoOnce()
    {
        // The ground's top lies at y = 0 and the crate's underside starts at 0.35, so the crate
        // has a short drop before it touches.
        Box("Ground", new Vector3(0f, -0.5f, 0f), EnemyLayer).GetComponent<BoxCollider>()!.Size = new Vector3(20f, 1f, 20f);
        var crate = Box("Crate", new Vector3(0f, 0.6f, 0f), 0);
        crate.AddComponent<RigidBody>();
        var listener = crate.AddComponent<CollisionListener>();
        var calls = new List<string>();
        listener.onCollisionEnterWithCol!.AddListener(c => calls.Add("enter:" + c.SceneObject.Name));
        listener.onCollisionStay!.AddListener(() => calls.Add("stay"));

        // Contact lasts over many of these steps, yet the missing mask is reported a single time,
        // with the object's name.
        Steps(30);
        Assert.Empty(calls);
        Assert.Single(Warnings);
        Assert.Contains("'Crate'", Warnings[0]);

        // Set the mask, then lift the crate so it lands again.
        listener.SetLayerMask(LayerMask.FromLayer(EnemyLayer));
        // An enter is only raised when contact begins, so a crate left resting on the ground would
        // not give one for the new mask.
        crate.GetComponent<RigidBody>()!.Position = new Vector3(0f, 1.5f, 0f);
        Steps(60);
        Assert.Equal("enter:Ground", calls[0]);
        Assert.Contains("stay", calls);
        Assert.Single(Warnings);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheOthersStillRunWhileHandlersMayLeaveDuringTheRaise()
    {
        Logs.Expect(": boom");
        var ev = new ContactEvent();
        var calls = new List<string>();
        // Declared before it is assigned because the lambda has to name itself to unsubscribe.
        Action? selfRemoving = null;
        selfRemoving = () =>
        {
            calls.Add("once");
            ev.RemoveListener(selfRemoving!);
        };
        ev.AddListener(() => throw new InvalidOperationException("boom"));
        ev.AddListener(selfRemoving);
        ev.AddListener(() => calls.Add("last"));

        ev.Invoke();
        ev.Invoke();

        // The first raise gives "once" and "last", the second only "last". The throwing handler
        // stays subscribed, hence two warnings.
        Assert.Equal(new[] { "once", "last", "last" }, calls);
        Assert.Equal(2, Warnings.Count(w => w.Contains("boom")));
    }

    [Fact]
    public void RaisingAfterSubscribingAllocatesNothingAndAHandlerAddedDuringARaiseRunsFromTheNext()
    {
        var plain = new ContactEvent();
        var withCollider = new ContactEventArg<Collider?>();
        var calls = new List<string>(8);
        Action late = () => calls.Add("late");
        Action<Collider?> lateWith = _ => calls.Add("late with");
        plain.AddListener(() =>
        {
            calls.Add("first");
            // True only in the first raise; by the second the count is 2, so the late handler is
            // not added again.
            if (plain.HandlerCount == 1)
            {
                plain.AddListener(late);
            }
        });
        withCollider.AddListener(_ =>
        {
            calls.Add("first with");
            if (withCollider.HandlerCount == 1)
            {
                withCollider.AddListener(lateWith);
            }
        });

        // The handlers were copied when they subscribed (a scene's, while it loads), not at the first raise.
        var sceneHandlers = new ContactEvent();
        sceneHandlers.AddListener(() => { });
        Assert.Equal(0L, Allocations.During(() => sceneHandlers.Invoke()));

        plain.Invoke();
        withCollider.Invoke(null);
        plain.Invoke();
        withCollider.Invoke(null);

        // The first raise of each event runs one handler; the late one, added during it, first
        // runs in the second raise.
        Assert.Equal(new[] { "first", "first with", "first", "late", "first with", "late with" }, calls);
    }
}
