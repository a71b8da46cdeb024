using Fletchline.Desktop.Tests.Support;
using Fletchline.Engine;
using static Fletchline.Desktop.Tests.Support.WindowPlay;

namespace Fletchline.Desktop.Tests.Window;

/// <summary>
/// The walled and money gates in the real window, played by the scripted player's fingers from a data
/// folder that starts at the level: screenshots of a wall losing its bricks, the gate behind it open, and
/// a money gate turned green once its group is dead, kept in the test output's screenshots folder.
/// </summary>
public sealed class GateWindowTests
{
    [DisplayFact(InProcess = true)]
    public void AWallLosesItsBricksAndTheGateBehindItStandsOpen()
    {
        using var log = new LogCapture();
        string? standing = null;
        string? breaking = null;
        string? open = null;
        GateBlocker? wall = null;
        float sinceBreak = 0f;
        var shots = PlayLevel(levelCount: 1, coins: 0, (save, runnerZ) =>
        {
            if (wall == null)
            {
                wall = SceneObject.FindFirstOfType<GateBlocker>();
            }

            if (wall == null)
            {
                return;
            }

            if (!wall.IsDead)
            {
                // Worn down once, still up: how it looks before it gives.
                if (standing == null && wall.health < wall.startHealth && wall.health > 0)
                {
                    standing = save("gates_wall_standing");
                }

                return;
            }

            sinceBreak += FrameDelta;
            if (breaking == null && sinceBreak >= 0.25f)
            {
                breaking = save("gates_wall_breaking");
            }

            var gate = wall.powerUp as PowerUpHitGuardedGate;
            float ahead = gate != null ? gate.Transform.Position.Z - runnerZ : 0f;
            if (open == null && breaking != null && gate != null && gate.canCollect && ahead is > 2f and < 9f)
            {
                open = save("gates_gate_open");
            }
        });

        Assert.True(breaking != null, "the wall never broke; " + shots);
        Assert.True(open != null, "the open gate was never seen ahead of the runner; " + shots);
        WindowRunTests.AssertLooksDrawn(PngImage.Read(breaking));
        WindowRunTests.AssertLooksDrawn(PngImage.Read(open));
    }

    [DisplayFact(InProcess = true)]
    public void AMoneyGateTurnsGreenOnceItsGroupIsDead()
    {
        using var log = new LogCapture();
        string? green = null;
        // Level 5 is played with the arrows a player would have bought by then.
        var shots = PlayLevel(levelCount: 4, coins: 3000, (save, runnerZ) =>
        {
            var gate = SceneObject.FindFirstOfType<GateMoney>();
            if (green == null && gate != null && gate.IsGreen && gate.canCollect && gate.Transform.Position.Z - runnerZ is > 5f and < 12f)
            {
                green = save("gates_money_green");
            }
        });

        Assert.True(green != null, "the money gate was never seen green ahead of the runner; " + shots);
        WindowRunTests.AssertLooksDrawn(PngImage.Read(green));
    }
}
