/*
 * Drives one ArrowHoldingHand in steps of 1/60 s and compares lastSetBlend with exact fractions.
 * The constructor builds the hand, runs one frame and sets the hold blend to 1, so a test starts
 * from a full grip. Shoot only starts the release: the blend moves when Rt.Frame runs, so what a
 * test reads depends on whether a frame has run since the shot.
 */
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Combat;

/// <summary>A hand's release-then-grip blend, frame by frame, and how hiding the hand ends it.</summary>
public sealed class ArrowHoldingHandTests : IDisposable
{
    private const float Dt = 1f / 60f;

    // With no bow the cooldown is 0, so both blends take their lower bound, 0.04 s: 5/12 of a blend a frame.
    private static readonly float[] ReleaseThenGrip = { 1f, 7f / 12f, 1f / 6f, 0f, 5f / 12f, 5f / 6f, 1f, 1f };

    /// <summary>
    /// Field initialisers run before the constructor body, so the runtime exists by the time the
    /// hand's SceneObject is made.
    /// </summary>
    private readonly RuntimeFixture _fixture = new();
    private readonly ArrowHoldingHand _hand;

    private EngineRuntime Rt => _fixture.Runtime;

    public ArrowHoldingHandTests()
    {
        _hand = new SceneObject("Hand").AddComponent<ArrowHoldingHand>();
        Rt.Frame(Dt);
        _hand.SetHoldBlend(1f);
    }

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void AShotReleasesFromTheCurrentBlendThenGripsAgain()
    {
        var seen = new List<float>();
        _hand.Shoot();
        seen.Add(_hand.lastSetBlend);
        for (int i = 1; i < ReleaseThenGrip.Length; i++)
        {
            Rt.Frame(Dt);
            seen.Add(_hand.lastSetBlend);
        }

        Assert.Equal(ReleaseThenGrip, seen, new FloatNear());

        // A shot in the middle of the grip starts the release from where the grip got to.
        _hand.Shoot();
        // Five frames reach index 5 of the table, 5/6, which is two steps into the grip.
        for (int i = 0; i < 5; i++)
        {
            Rt.Frame(Dt);
        }

        _hand.Shoot();
        Assert.Equal(5f / 6f, _hand.lastSetBlend, 4);
        Rt.Frame(Dt);
        Assert.Equal(5f / 6f * 7f / 12f, _hand.lastSetBlend, 4);
    }

    [Fact]
    public void AShotFromAnotherComponentsUpdateStepsFromTheNextFrame()
    {
        var shooter = new SceneObject("Shooter").AddComponent<ShootInUpdate>();
        shooter.hand = _hand;
        _hand.Shoot();
        for (int i = 0; i < 8; i++)
        {
            Rt.Frame(Dt);
        }

        Assert.Equal(1f, _hand.lastSetBlend, 4);
        // The shot now happens inside the frame, from the shooter's OnUpdate, so that frame still
        // ends at 1 and the next one takes the first step, to 7/12.
        shooter.shootNow = true;
        Rt.Frame(Dt);
        Assert.Equal(1f, _hand.lastSetBlend, 4);
        Rt.Frame(Dt);
        Assert.Equal(7f / 12f, _hand.lastSetBlend, 4);
    }

    [Fact]
    public void HidingTheHandEndsItsBlendAndTheNextShotStartsAfresh()
    {
        _hand.Shoot();
        Rt.Frame(Dt);
        _hand.SceneObject.SetActive(false);
        Rt.Frame(Dt);
        _hand.SceneObject.SetActive(true);
        for (int i = 0; i < 5; i++)
        {
            Rt.Frame(Dt);
        }

        // The five frames after showing the hand again leave it at 7/12, where its single step
        // before hiding put it.
        Assert.Equal(7f / 12f, _hand.lastSetBlend, 4);

        _hand.Shoot();
        Rt.Frame(Dt);
        Assert.Equal(7f / 12f * 7f / 12f, _hand.lastSetBlend, 4);
    }

    public sealed class ShootInUpdate : Component
    {
        public ArrowHoldingHand? hand;
        public bool shootNow;

        protected override void OnUpdate()
        {
            if (shootNow)
            {
                shootNow = false;
                hand?.Shoot();
            }
        }
    }

    private sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;

        /// <summary>
        /// A constant hash agrees with the tolerant Equals, since two floats that count as equal
        /// may differ in their bits.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
