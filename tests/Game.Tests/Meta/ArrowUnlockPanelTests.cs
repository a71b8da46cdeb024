/*
 * Checks what ArrowUnlockPanel shows for a tier and how ArrowUnlockRewardManager chooses the arrow
 * it gives away. Panel and Rewards build the two components by hand, while the merge fixture
 * supplies the grid and the unlock manager whose maxArrowTier is the best tier so far. The reward
 * tests set that tier and a spawn level directly; the last test goes the whole way, from a merge
 * on the grid to the open panel.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Meta;

/// <summary>The panel of a new best arrow tier: its name, its icon and the reward it shows.</summary>
public sealed class ArrowUnlockPanelTests : IDisposable
{
    private readonly MergeFixture _rig = new(withInput: false);

    public void Dispose() => _rig.Dispose();

    private static ArrowUnlockPanel Panel()
    {
        var root = new SceneObject("ArrowUnlockPanel");
        // The root stays inactive until ArrowUnlocked opens it, which is why the tests can read
        // ActiveSelf as "the panel was opened".
        root.SetActive(false);
        var panel = root.AddComponent<ArrowUnlockPanel>();
        panel.arrowTierIcons = new SceneObject?[9];
        for (int k = 0; k < 9; k++)
        {
            // Icons are numbered from 1 in their names but from 0 in the array, so tier t sits at
            // index t - 1. They start out active, and the panel has to switch off the eight that
            // do not match.
            var icon = new SceneObject("tier" + (k + 1));
            icon.Transform.SetParent(root.Transform, false);
            icon.AddComponent<UiImage>().Sprite = new Sprite { Name = "tier sprite " + (k + 1) };
            panel.arrowTierIcons[k] = icon;
        }

        panel.tierText = new SceneObject("text").AddComponent<UiText>();
        panel.rewardPanelDouble = new SceneObject("double");
        panel.rewardPanelTriple = new SceneObject("triple");
        panel.dublePanelArrowImage = new SceneObject("doubleImage").AddComponent<UiImage>();
        panel.triplePanelArrowImage = new SceneObject("tripleImage").AddComponent<UiImage>();
        // The uneven scale makes width and height distinguishable when the double image's scale is
        // checked.
        panel.triplePanelArrowImage.Transform.LocalScale = new Vector3(3f, 1.5f, 1f);
        panel.level0Icon = new Sprite { Name = "level 0 sprite" };
        panel.closeButton = new SceneObject("close").AddComponent<UiButton>();
        return panel;
    }

    private static ArrowUnlockRewardManager Rewards() => new SceneObject("Rewards").AddComponent<ArrowUnlockRewardManager>();

    /// <summary>
    /// The triple reward goes with tiers divisible by 3, which includes 0. Tiers 0 and 10 lie
    /// outside the nine names and get the plain "箭"; no icon index equals -1 or 9 for them, so all
    /// nine icons must be off.
    /// </summary>
    [Theory]
    [InlineData(1, "木箭", false)]
    [InlineData(2, "钢箭", false)]
    [InlineData(3, "金箭", true)]
    [InlineData(4, "毒箭", false)]
    [InlineData(6, "钻石箭", true)]
    [InlineData(9, "魔法箭", true)]
    [InlineData(10, "箭", false)]
    [InlineData(0, "箭", true)]
    public void ThePanelNamesTheTierAndShowsTheTripleRewardOnEveryThirdTier(int tier, string text, bool triple)
    {
        var panel = Panel();
        panel.ArrowUnlocked(tier);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(text, panel.tierText!.Text);
        Assert.Equal(triple, panel.rewardPanelTriple!.ActiveSelf);
        Assert.Equal(!triple, panel.rewardPanelDouble!.ActiveSelf);
        for (int k = 0; k < 9; k++)
        {
            Assert.Equal(k == tier - 1, panel.arrowTierIcons[k]!.ActiveSelf);
        }

        panel.closeButton!.Click();
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The icon follows the reward arrow and not the tier passed to ArrowUnlocked, which is 4 in
    /// each row. Best 5 gives 5 - 2 = 3; best 2 gives 0 and the level 0 sprite; best 3 would give 1
    /// but is raised to spawn level 2; best 20 would give 18 and is held at the gift limit of 9.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "tier sprite 3")]
    [InlineData(0, 2, "level 0 sprite")]
    [InlineData(2, 3, "tier sprite 2")]
    [InlineData(0, 20, "tier sprite 9")]
    public void TheRewardIconIsTheRewardArrowsTier(int spawnLevel, int best, string sprite)
    {
        var spawn = new SceneObject("Spawn").AddComponent<BulletSpawnLevelController>();
        spawn.bulletSpawnSteps = new[] { new BulletSpawnLevelController.BulletSpawnProfile { spawnLevel = spawnLevel } };
        var rewards = Rewards();
        rewards.maxGiftArrowTier = 9;
        _rig.Unlocks.maxArrowTier = best;
        var panel = Panel();
        panel.ArrowUnlocked(4);
        Assert.Equal(sprite, panel.dublePanelArrowImage!.Sprite!.Name);

        // The shown image takes a third of the remembered width, with the triple image's height.
        var scale = panel.dublePanelArrowImage.Transform.LocalScale;
        // The width does not come from the triple image's 3, a third of which would be 1; only the
        // height of 1.5 is taken from there.
        Assert.Equal(0.9f, scale.X, 4);
        Assert.Equal(1.5f, scale.Y, 4);
    }

    /// <summary>
    /// The higher of best - 2 and the spawn level wins: 4 and 3 give max(2, 3) = 3. In the last row
    /// 30 - 2 = 28 is cut to 10, the limit that applies when the test sets no maxGiftArrowTier.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 3)]
    [InlineData(1, 2, 1)]
    [InlineData(3, 4, 3)]
    [InlineData(0, 30, 10)]
    public void TheRewardArrowIsTwoBelowTheBestTierButNotBelowTheSpawnLevel(int spawnLevel, int best, int level)
    {
        var spawn = new SceneObject("Spawn").AddComponent<BulletSpawnLevelController>();
        spawn.bulletSpawnSteps = new[] { new BulletSpawnLevelController.BulletSpawnProfile { spawnLevel = spawnLevel } };
        _rig.Unlocks.maxArrowTier = best;
        Assert.Equal(level, Rewards().CalculateRewardArrowTier());
    }

    [Fact]
    public void AMergeToANewBestTierOpensThePanelOnceTheInputBlockIsOver()
    {
        var panel = Panel();
        _rig.Unlocks.arrowUnlockPanel = panel;
        // Two arrows of tier 2 merge into tier 3, a new best. That tier has the name 金箭 and, being
        // divisible by 3, the triple reward.
        _rig.Place(2, 0, 0);
        _rig.Place(2, 0, 1);
        _rig.Drop(0, 0, 0, 1);
        Assert.True(UiSystem.IsInputBlocked);
        Assert.False(panel.SceneObject.ActiveSelf);
        _rig.Seconds(0.25f);
        Assert.False(UiSystem.IsInputBlocked);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal("金箭", panel.tierText!.Text);
        Assert.True(panel.rewardPanelTriple!.ActiveSelf);
    }
}
