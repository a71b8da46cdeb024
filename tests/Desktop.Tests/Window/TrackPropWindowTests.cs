using Fletchline.Desktop.Tests.Support;
using Fletchline.Engine;
using static Fletchline.Desktop.Tests.Support.WindowPlay;

namespace Fletchline.Desktop.Tests.Window;

/// <summary>
/// The dart piece and the pole piece in the real window, played by the scripted player's fingers from a
/// data folder that starts at their level: screenshots of a board holding its arrows in rings under its
/// count, the row of big arrows over an open door, and the glove punching through an enemy group, kept
/// in the test output's screenshots folder.
/// </summary>
public sealed class TrackPropWindowTests
{
    [DisplayFact(InProcess = true)]
    public void ABoardHoldsItsArrowsInRingsAndTheDoorOpensUnderItsRowOfBigArrows()
    {
        using var log = new LogCapture();
        string? rings = null;
        int ringed = 0;
        string? door = null;
        var shots = PlayLevel(levelCount: 5, coins: 3000, (save, runnerZ) =>
        {
            // The board ahead holding the most arrows laid out so far (the shot is kept each time it holds more).
            foreach (var b in SceneObject.FindAllOfType<ProgressivePowerupDartboard>())
            {
                if (!b.collected && b.orderedArrowCount > ringed && b.Transform.Position.Z - runnerZ is > 0.5f and < 14f)
                {
                    ringed = b.orderedArrowCount;
                    rings = save("darts_board_rings");
                    break;
                }
            }

            var holder = ProgressedPowerupDoorHolder.Instance;
            if (door == null && holder != null && holder.unlockedDoorCount > 0 && holder.takenBigArrowValues.Count == 0
                && holder.Transform.Position.Z - runnerZ is > 4f and < 12f)
            {
                door = save("darts_door_open");
            }
        });

        Assert.True(rings != null && ringed >= 2, $"no board was seen holding arrows ahead of the runner (at most {ringed}); " + shots);
        Assert.True(door != null, "no open triple door was seen ahead of the runner; " + shots);
        WindowRunTests.AssertLooksDrawn(PngImage.Read(rings));
        WindowRunTests.AssertLooksDrawn(PngImage.Read(door));
    }

    [DisplayFact(InProcess = true)]
    public void TheGlovePunchesThroughTheEnemyGroupOnceThePoleIsComplete()
    {
        using var log = new LogCapture();
        string? punch = null;
        var shots = PlayLevel(levelCount: 6, coins: 3000, (save, runnerZ) =>
        {
            var glove = SceneObject.FindFirstOfType<PercentageSubsciberPunchingGlove>();
            if (punch == null && glove != null && glove.isReleasing && glove.punchingGlove!.canCollide && glove.punchingGlove.Transform.Position.X < 1.5f)
            {
                punch = save("props_glove_punch");
            }
        });

        Assert.True(punch != null, "the glove was never seen punching; " + shots);
        WindowRunTests.AssertLooksDrawn(PngImage.Read(punch));
    }
}
