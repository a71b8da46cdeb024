/*
 * Follows a PlayerCollectible from dormant through release to collection, and separately through
 * its bump on hits. Release wakes the pickup, and the game state at that moment decides whether it
 * only falls or later flies to the runner. Once awake, contact with a body on the player layer
 * collects it and pays intField into the wallet. The tests place kinematic boxes by hand and step
 * frames so that physics finds the overlaps.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Track.Hex;

/// <summary>A released pickup: falling or flying by phase, collected once by the runner, bumping on hits.</summary>
public sealed class PickupTests : HexFixture
{
    /// <summary>
    /// A box one unit on each side, kinematic so that only the test moves it. It reaches 0.5 from
    /// its centre and the pickup's sphere 0.3, so at 3 units apart they do not touch, and at the
    /// same spot they do.
    /// </summary>
    private static SceneObject Box(string name, Vector3 position, int layer)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = new Vector3(1f);
        obj.AddComponent<RigidBody>().IsKinematic = true;
        return obj;
    }

    [Fact]
    public void InTheRunAReleasedPickupFallsButInTheShootingPhaseItFliesToTheRunnerAfterItsDelay()
    {
        var runner = new SceneObject("Runner").AddComponent<PlayerMovementController>();
        runner.Transform.Position = new Vector3(0f, 0f, -10f);
        var falling = Pickup(new Vector3(-3f, 5f, 10f));
        var flying = Pickup(new Vector3(3f, 5f, 10f));
        Frames(2);

        // The state is read at Release. It stays at FPS afterwards, and the pickup released in the
        // run must still just fall.
        _states.CurrentState = GameStatesController.State.Runner;
        falling.Release();
        _states.CurrentState = GameStatesController.State.FPS;
        flying.Release();
        Assert.False(falling.endGame);
        Assert.True(flying.endGame);

        // Until its delay is over the flying pickup drops under gravity like the other; the switch
        // comes between 0.9 and 1.1 seconds.
        Seconds(0.9f);
        Assert.True(flying.rb!.UseGravity);
        Assert.True(flying.rb.Velocity.Y < 0f);

        Seconds(0.2f);
        Assert.False(flying.rb.UseGravity);
        // The flight aims 3.5 above the runner, who stands at (0, 0, -10), at a speed of 5.
        var expected = 5f * Vector3.Normalize(new Vector3(0f, 3.5f, -10f) - flying.rb.Position);
        Assert.True(Vector3.Distance(expected, flying.rb.Velocity) < 1e-3f, $"velocity {flying.rb.Velocity}");

        Seconds(1f);
        // The falling pickup keeps its x and z, so it went straight down and was not drawn to the
        // runner.
        Assert.True(falling.rb!.UseGravity);
        Assert.Equal(-3f, falling.rb.Position.X, 3);
        Assert.Equal(10f, falling.rb.Position.Z, 3);
        Assert.True(falling.rb.Position.Y < 0f);
        Assert.False(falling.didActivate);
    }

    /// <summary>
    /// The aim point is 3.5 above the runner, so the first pickup is already on it; normalizing
    /// that zero offset would give NaN. With both at the origin the direction is straight up.
    /// </summary>
    [Fact]
    public void FlightDirectionIsZeroAtTheTarget()
    {
        Assert.Equal(Vector3.Zero, PlayerCollectible.FlightDirection(new Vector3(1f, 3.5f, 2f), new Vector3(1f, 0f, 2f)));
        Assert.Equal(Vector3.UnitY, PlayerCollectible.FlightDirection(Vector3.Zero, Vector3.Zero));
    }

    [Fact]
    public void OnlyTheRunnerCollectsAnAwakePickupAndItPaysOnce()
    {
        Pools(ObjectPooler.ObjectType.CollectibleCollect);
        var wallet = new SceneObject("Wallet").AddComponent<CurrencyManager>();
        var pickup = Pickup(new Vector3(0f, 0f, 5f));
        pickup.intField = 25;
        pickup.rb!.UseGravity = false;
        var closed = new SceneObject("Coin");
        closed.Transform.SetParent(pickup.Transform, false);
        pickup.objsToCloseOnCollect.Add(closed);
        var runner = Box("Runner", new Vector3(0f, 0f, 2f), PlayerLayer);
        // On layer 0 and overlapping the pickup from the start, so if any body could collect it,
        // this one would once it is released.
        var other = Box("Crate", new Vector3(0f, 0f, 5f), 0);
        Frames(2);

        // Dormant: the runner passes through without collecting.
        runner.Transform.Position = new Vector3(0f, 0f, 5f);
        Frames(3);
        runner.Transform.Position = new Vector3(0f, 0f, 2f);
        Frames(3);
        Assert.Equal(0, wallet.inGameCoinContainer.currentPreciseCoin);

        _states.CurrentState = GameStatesController.State.Runner;
        pickup.Release();
        // Release turns gravity on; it is switched off again so the pickup stays at z 5, where the
        // runner is moved to meet it.
        pickup.rb.UseGravity = false;
        Frames(3);
        Assert.False(pickup.didActivate);

        runner.Transform.Position = new Vector3(0f, 0f, 5f);
        Frames(1);
        Assert.True(pickup.didActivate);
        Assert.Equal(25, wallet.inGameCoinContainer.currentPreciseCoin);
        Assert.False(closed.ActiveSelf);
        Assert.True(Spawned(ObjectPooler.ObjectType.CollectibleCollect));

        // Leaves and touches the spot again, which would pay a second time if collection could
        // repeat. By the end the pickup is destroyed and the wallet still holds 25.
        runner.Transform.Position = new Vector3(0f, 0f, 2f);
        Frames(1);
        runner.Transform.Position = new Vector3(0f, 0f, 5f);
        Frames(3);
        Assert.True(pickup.SceneObject == null);
        Assert.Equal(25, wallet.inGameCoinContainer.currentPreciseCoin);
        Assert.True(other != null);
    }

    [Fact]
    public void AHitBumpsOutAndBackAtMostOncePerCooldown()
    {
        var pickup = Pickup(Vector3.Zero);
        var bump = new SceneObject("Bump");
        bump.Transform.SetParent(pickup.Transform, false);
        pickup.bumpingT = bump.Transform;
        pickup.bumpTargetLocalPos = new Vector3(0f, 1f, 0f);
        pickup.bumpDuration = 0.8f;
        pickup.hitCooldown = 0.5f;
        Frames(1);

        pickup.Hit();
        var first = pickup.tween;
        // The way out takes half of the 0.8 second duration, so the bump is at its full height of
        // 1 now.
        Seconds(0.4f);
        Assert.Equal(1f, bump.Transform.LocalPosition.Y, 2);
        // Only 0.4 seconds have passed since the first hit and the cooldown is 0.5, so this one is
        // ignored and the same tween goes on.
        pickup.Hit();
        Assert.Same(first, pickup.tween);

        Seconds(0.4f);
        Assert.Equal(0f, bump.Transform.LocalPosition.Y, 2);

        // The next hit bumps again, and a hit while it is on its way back goes out from where it is.
        pickup.Hit();
        Seconds(0.4f);
        Assert.Equal(1f, bump.Transform.LocalPosition.Y, 2);
        // That makes 0.6 seconds since the hit: past the cooldown, and halfway through the return.
        Seconds(0.2f);
        float midway = bump.Transform.LocalPosition.Y;
        Assert.InRange(midway, 0.1f, 0.9f);
        pickup.Hit();
        Assert.Equal(midway, bump.Transform.LocalPosition.Y);
        // The new bump rises from the midway height without a jump, and reaches the top 0.4
        // seconds after its hit, as a full one does.
        Seconds(0.1f);
        Assert.InRange(bump.Transform.LocalPosition.Y, midway, 1f);
        Seconds(0.3f);
        Assert.Equal(1f, bump.Transform.LocalPosition.Y, 2);
        Seconds(0.4f);
        Assert.Equal(0f, bump.Transform.LocalPosition.Y, 2);
    }
}
