/*
 * Runs two objects of the same kind side by side, one that has run before and one started for the
 * first time, and compares what they show. Make hides the differences between the three effects
 * behind a Start action and a Shows text, so one theory can drive them. Both objects are started
 * back to back with no step in between, which keeps their frames comparable.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Effects;

/// <summary>
/// Bumps, count-ups and cooldowns run in steps and handles their object keeps and starts again:
/// a run started over a running or finished one goes frame by frame as a new object's first run.
/// </summary>
public sealed class KeptStepTests : EffectsFixture
{
    public enum Kind
    {
        AsymmetricalBump,
        CountUp,
        PickupCooldown,
    }

    // One object of the kind, its start, and what it shows each frame.
    private sealed class Subject
    {
        public required Action Start { get; init; }

        /// <summary>
        /// Text lets one equality check cover a scale, a coin count or a flag, and puts the
        /// differing state into the failure message.
        /// </summary>
        public required Func<string> Shows { get; init; }
    }

    private static Subject Make(Kind kind, string name)
    {
        switch (kind)
        {
            case Kind.AsymmetricalBump:
                {
                    var bump = On<AsymmetricalBump>(name);
                    bump.xBumpActive = true;
                    bump.xBumpFirstScale = 0.5f;
                    bump.xBumpLastScale = 2f;
                    // The z axis follows a curve that rises to 1.5 before ending at 1, so a
                    // restart is also compared through an overshoot, not only along a steady
                    // growth.
                    bump.zBumpActive = true;
                    bump.zBumpCurve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1.5f), new Keyframe(1, 1));
                    bump.duration = 0.3f;
                    return new Subject { Start = bump.Activate, Shows = () => $"{bump.Transform.LocalScale} {bump.IsRunning}" };
                }

            case Kind.CountUp:
                {
                    var host = On<UtilityRoutines>(name);
                    var wallet = new CurrencyContainer();
                    Routine? handle = null;
                    return new Subject
                    {
                        Start = () =>
                        {
                            // The old run is stopped and the coin put back to 120 first, so a
                            // count cut short at frame 7 leaves nothing that the new one could
                            // start from. The handle is then passed in again; it is null only on
                            // the first start.
                            handle?.Stop();
                            wallet.currentPreciseCoin = 120;
                            handle = wallet.lerpCurrencyRoutine = host.StartRoutine(wallet.LerpCurrencyRoutine(20f, 120f), handle);
                        },
                        Shows = () => $"{wallet.currentFollowingCoin} {handle?.IsRunning}",
                    };
                }

            default:
                {
                    var pickup = On<PlayerCollectible>(name);
                    pickup.hitCooldown = 0.13f;
                    return new Subject
                    {
                        Start = () =>
                        {
                            // A cooldown cut short may still hold the flag down, so it is raised
                            // to let both objects enter Hit in the same state.
                            pickup.canHit = true;
                            pickup.Hit();
                        },
                        Shows = () => $"{pickup.canHit}",
                    };
                }
        }
    }

    [Theory]
    [InlineData(Kind.AsymmetricalBump, 4)]
    [InlineData(Kind.AsymmetricalBump, 40)]
    [InlineData(Kind.CountUp, 7)]
    [InlineData(Kind.CountUp, 80)]
    [InlineData(Kind.PickupCooldown, 3)]
    [InlineData(Kind.PickupCooldown, 30)]
    public void ARunStartedAgainGoesAsANewObjectsFirst(Kind kind, int framesBefore)
    {
        var fresh = Make(kind, "fresh");
        var again = Make(kind, "again");
        Steps(1);
        if (framesBefore > 0)
        {
            again.Start();
            Steps(framesBefore);
        }

        fresh.Start();
        again.Start();
        // The first comparison comes before any step, so what Start itself changes is checked too.
        for (int i = 0; i < 80; i++)
        {
            Assert.Equal(fresh.Shows(), again.Shows());
            Steps(1);
        }

        Assert.Empty(Warnings);
    }
}
