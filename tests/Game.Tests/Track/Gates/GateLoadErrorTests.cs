/*
 * Builds a level piece holding one gate group with broken data and one sound gate, wakes it, and
 * checks that the load reports the fault once and drops only the broken group's gate and blocker.
 * Each row of Faults pairs a fault text, whose wording steers the build, with the field the error
 * has to name. The theory passes its build step to Piece, which runs the load, and then reads the
 * fixture's error log and what is left in the group.
 */
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Track.Gates;

/// <summary>Gates and blockers whose data cannot work: one error naming where and which field, and the piece stands without that gate.</summary>
public sealed class GateLoadErrorTests : IDisposable
{
    private readonly GuardedGateFixture _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>A piece holding the broken gate's group and, beside it, a gate that is sound.</summary>
    private (SceneObject Group, PowerUpHitMultipleShootGate Sound) Piece(Action<SceneObject> buildGroup)
    {
        // Announced before the piece wakes, because the fixture fails a test on an error line it
        // does not expect.
        _rig.Logs.Expect("the piece loads without");
        var piece = GuardedGateFixture.Child(_rig.Trigger.LevelRoot.SceneObject, "PieceBroken(Clone)");
        // Kept inactive while both groups are filled, so the gates wake with their faulty or sound
        // data already in place.
        piece.SetActive(false);
        piece.AddComponent<PlatformlessScript>();
        var group = GuardedGateFixture.Child(piece, "BrokenGroup");
        buildGroup(group);
        var soundGroup = GuardedGateFixture.Child(piece, "SoundGroup");
        var sound = GuardedGateFixture.Child(soundGroup, "Gate").AddComponent<PowerUpHitMultipleShootGate>();
        piece.SetActive(true);
        _rig.Frames(2);
        return (group, sound);
    }

    private static SceneObject GateObject(SceneObject group) => GuardedGateFixture.Child(group, "Gate");

    public static TheoryData<string, string> Faults => new()
    {
        { "frequency gate with four level images for four level-ups", "levelImages" },
        { "bow gate with three bow images for four segments", "bowImages" },
        { "blocker without an explosion centre", "explosionCenter" },
        { "blocker with a stage at 1.5", "gateBlockerParts[1].healthThreshold" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void ABrokenGateOrBlockerIsReportedOnceAndThePieceLoadsWithoutThatGate(string fault, string field)
    {
        var (group, sound) = Piece(g =>
        {
            var gateObj = GateObject(g);
            // The first three letters pick the build: "fre", "bow", and "blo" through the default
            // branch, which two rows share.
            switch (fault[..3])
            {
                case "fre":
                    var frequency = gateObj.AddComponent<PowerUpHitFrequencyGate>();
                    frequency.levelImages = new UiImage?[4];
                    break;
                case "bow":
                    var bow = gateObj.AddComponent<PowerUpProgressiveBowUpgrade>();
                    bow.bowImages = new UiImage?[3];
                    break;
                default:
                    gateObj.AddComponent<PowerUpHitMultipleShootGate>();
                    // The row with "1.5" gets stages 0.5 and 1.5, so the bad value sits at index
                    // 1, the index in the expected field name. The "centre" row keeps the valid
                    // 0.5 and 0 and loses its explosion centre below.
                    var blocker = GuardedGateFixture.AddBlocker(g, 5, new[] { 0.5f, fault.Contains("1.5", StringComparison.Ordinal) ? 1.5f : 0f });
                    if (fault.Contains("centre", StringComparison.Ordinal))
                    {
                        blocker.explosionCenter = null;
                    }

                    break;
            }

            // The frequency and bow rows get a valid blocker too, so its absence at the end shows
            // that a blocker goes together with its broken gate.
            if (fault[..3] != "blo")
            {
                GuardedGateFixture.AddBlocker(g, 5, new[] { 0f });
            }
        });

        var error = Assert.Single(_rig.Logs.Errors);
        Assert.Contains("PieceBroken(Clone)/BrokenGroup/", error, StringComparison.Ordinal);
        Assert.Contains($"'{field}'", error, StringComparison.Ordinal);
        Assert.Null(group.GetComponentInChildren<PowerUpHitGuardedGate>(true));
        Assert.Null(group.GetComponentInChildren<GateBlocker>(true));
        Assert.False(sound.IsDestroyed);
        Assert.True(sound.canCollect);
    }
}
