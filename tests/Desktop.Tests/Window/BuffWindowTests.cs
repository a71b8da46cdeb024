using System.Numerics;
using Fletchline.Desktop.Tests.Support;
using Fletchline.Engine;
using static Fletchline.Desktop.Tests.Support.WindowPlay;
using State = GameStatesController.State;

namespace Fletchline.Desktop.Tests.Window;

/// <summary>
/// The merge screen's buffs, gifts and new-tier panel in the real window, each from a data folder set up
/// for it, driven by the pointer: screenshots of the slot machine spinning, the buffed columns with copies
/// flying, gift boxes with a coin gift bursting, and the panel of a new arrow tier.
/// </summary>
public sealed class BuffWindowTests
{
    [DisplayFact(InProcess = true)]
    public void PlayWithEveryBuffUnlockedSpinsTheMachineAndTheColumnsSendCopies()
    {
        // Level 3, every buff unlocked, a 4 x 3 grid with arrows in every column, and this level's spin a jackpot.
        var data = Seed(
            new Dictionary<string, int>
            {
                ["LevelCount"] = 2,
                ["max_arrow_tier"] = 2,
                [GridElement.SaveKey(0, 0)] = 0,
                [GridElement.SaveKey(1, 0)] = 1,
                [GridElement.SaveKey(0, 1)] = 2,
                [GridElement.SaveKey(0, 2)] = 1,
                [GridElement.SaveKey(1, 2)] = 1,
                [GridElement.SaveKey(0, 3)] = 0,
            },
            new Dictionary<string, string> { [UnlockModifierManager.UnlockedKey] = "X2,X3,Fire,Frost,RankUp" });

        var shots = new List<string>();
        bool jackpot = false;
        float pressedAt = -1f;
        float copiesAt = -1f;
        Run(data, (t, input, save) =>
        {
            var grid = Singleton<GridMerge>.I;
            if (grid == null || !GameSceneShown())
            {
                return true;
            }

            if (!jackpot)
            {
                jackpot = true;
                Singleton<ColumnModifierController>.I!.IncreaseJackpotLevel();
            }

            if (pressedAt < 0f && t > 1.5f && grid.playButton != null && grid.playButton.IsActiveAndEnabled)
            {
                Click(input, grid.playButton);
                pressedAt = t;
            }

            if (pressedAt > 0f && shots.Count == 0 && t > pressedAt + 1.8f)
            {
                shots.Add(save("buffs-slot-machine.png"));
            }

            if (copiesAt < 0f && AnyCopy(grid))
            {
                copiesAt = t;
            }

            if (copiesAt > 0f && shots.Count == 1 && t > copiesAt + 1.3f)
            {
                shots.Add(save("buffs-columns.png"));
            }

            return shots.Count < 2 && t < 40f;
        }, ready: InMergeState);

        Assert.Equal(2, shots.Count);
        foreach (var path in shots)
        {
            WindowRunTests.AssertLooksDrawn(PngImage.Read(path));
        }
    }

    [DisplayFact(InProcess = true)]
    public void StoredGiftsBecomeBoxesAndAnOpenedCoinGiftBursts()
    {
        var data = Seed(
            new Dictionary<string, int>
            {
                ["LevelCount"] = 2,
                ["CurrentPrecise_totalGift"] = 9,
                [GridElement.SaveKey(0, 0)] = 0,
                [GridElement.SaveKey(0, 1)] = 1,
            },
            new Dictionary<string, string>());

        string? shot = null;
        float clickedAt = -1f;
        Run(data, (t, input, save) =>
        {
            var grid = Singleton<GridMerge>.I;
            if (grid == null || !GameSceneShown())
            {
                return true;
            }

            if (clickedAt < 0f && t > 4.2f && FirstBox(grid) is { } box)
            {
                // This screenshot is of a coin gift: the draw between coins and an arrow is set to coins.
                GiftOpenManager.Instance!.moneyPossibility = 1f;
                ClickWorld(input, box.Transform.Position);
                clickedAt = t;
            }

            if (clickedAt > 0f && shot == null && t > clickedAt + 0.55f)
            {
                shot = save("gifts.png");
            }

            return shot == null && t < 20f;
        }, ready: InMergeState);

        Assert.NotNull(shot);
        WindowRunTests.AssertLooksDrawn(PngImage.Read(shot!));
    }

    [DisplayFact(InProcess = true)]
    public void MergingTheFirstGoldArrowOpensItsPanel()
    {
        var data = Seed(
            new Dictionary<string, int>
            {
                ["LevelCount"] = 2,
                ["max_arrow_tier"] = 2,
                [GridElement.SaveKey(0, 0)] = 2,
                [GridElement.SaveKey(0, 1)] = 2,
            },
            new Dictionary<string, string>());

        string? shot = null;
        string? text = null;
        int step = 0;
        float at = 0f;
        Run(data, (t, input, save) =>
        {
            var grid = Singleton<GridMerge>.I;
            if (grid == null || !GameSceneShown() || t < 1.5f)
            {
                return true;
            }

            // Tap one gold-to-be arrow, then the other: they merge into the first arrow of tier 3.
            if (step == 0)
            {
                ClickWorld(input, grid.columns[0].elements[0].Transform.Position);
                step = 1;
                at = t;
            }
            else if (step == 1 && t > at + 0.3f)
            {
                ClickWorld(input, grid.columns[1].elements[0].Transform.Position);
                step = 2;
                at = t;
            }
            else if (step == 2 && t > at + 0.9f)
            {
                text = UnlockStatesManager.Instance?.arrowUnlockPanel?.tierText?.Text;
                shot = save("arrow-unlock-panel.png");
                step = 3;
            }

            return step < 3 && t < 20f;
        }, ready: InMergeState);

        Assert.Equal("金箭", text);
        Assert.NotNull(shot);
        WindowRunTests.AssertLooksDrawn(PngImage.Read(shot!));
    }

    // ---- the window ----

    // The clock of these runs starts as the merge state begins; each step waits for the screen itself.
    private static bool InMergeState() => Singleton<GameStatesController>.I is { CurrentState: State.Merge };

    // The game scene drawn without its backdrop, in the merge state or past it (the handover to the run).
    private static bool GameSceneShown() =>
        Scenes.Active.Name == "Game" && Singleton<GameStatesController>.I is { } s && !s.IsDestroyed
        && Singleton<BackgroundManager>.I?.backgroundCanvasGroup is { Alpha: 0f };

    private static bool AnyCopy(GridMerge grid)
    {
        for (int c = 0; c < grid.columns.Count; c++)
        {
            foreach (var cell in grid.columns[c].elements)
            {
                if (cell.cloneBullets.Count > 0)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static GridGiftBehaviour? FirstBox(GridMerge grid)
    {
        for (int c = 0; c < grid.activeColumns.Count; c++)
        {
            foreach (var cell in grid.activeColumns[c].activeElements)
            {
                if (cell.currentBullet is GridGiftBehaviour box && !box.isUsed)
                {
                    return box;
                }
            }
        }

        return null;
    }
}
