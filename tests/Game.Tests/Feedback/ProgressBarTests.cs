/*
 * Builds a small game scene around InterlevelProgressBar and checks what the bar shows for a given
 * level. Scene stores the level, assembles the managers and the bar under an inactive root, then
 * activates it and runs one frame, so the bar has set itself up when it is returned. The tests
 * then compare node colours, icons, theme pictures and boss texts with expected rows, or call the
 * level rules directly. A level table, where a test wants one, has to exist before Scene is
 * called.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Feedback;

public sealed class ProgressBarTests : FeedbackFixture
{
    private const int N = 5;

    private static SceneObject Ui(string name, Transform? parent, Vector2 position = default)
    {
        var obj = new SceneObject(name, rect: true);
        if (parent != null)
        {
            obj.Transform.SetParent(parent, false);
        }

        ((RectTransform)obj.Transform).AnchoredPosition = position;
        return obj;
    }

    // The game scene at level index `level`: level manager, interface shell, a theme manager with three
    // packs told apart by their fog, and a bar of five nodes and three theme pictures, all created
    // together as a scene load does.
    private InterlevelProgressBar Scene(int level, bool dynamicBoss = true)
    {
        // Stored before the root is activated, since the components read their state once they
        // wake.
        Prefs.SetInt("LevelCount", level);
        var root = new SceneObject("Root");
        root.SetActive(false);
        var themes = new SceneObject("Themes");
        themes.Transform.SetParent(root.Transform);
        var manager = themes.AddComponent<SimpleThemeManager>();
        for (int k = 0; k < 3; k++)
        {
            manager.themePacks.Add(new SimpleThemeManager.SimpleThemePack { fogColor = PackFog(k) });
        }

        var levels = new SceneObject("LevelManager");
        levels.Transform.SetParent(root.Transform);
        levels.AddComponent<LevelManager>();
        var shell = new SceneObject("UIManager");
        shell.Transform.SetParent(root.Transform);
        shell.AddComponent<UIManager>();

        var barObj = Ui("Bar", root.Transform);
        var bar = barObj.AddComponent<InterlevelProgressBar>();
        var row = Ui("Row", barObj.Transform);
        bar.nodes = new UiImage?[N];
        for (int i = 0; i < N; i++)
        {
            var node = Ui("Node" + i, row.Transform, new Vector2(-280 + (140 * i), 0));
            bar.nodes[i] = node.AddComponent<UiImage>();
            // A child for each node, as the bar is left to fill subNodeImages itself.
            Ui("Mark", node.Transform);
        }

        // Nodes stand at x = -280, -140, 0, 140 and 280, so neither icon starts over one and a
        // missing move would be noticed.
        bar.bossIcon = Ui("BossIcon", row.Transform, new Vector2(30, 80)).Transform;
        bar.bonusIcon = Ui("BonusIcon", row.Transform, new Vector2(-30, 80)).Transform;
        bar.currentThemeReference = Ui("CurrentRef", barObj.Transform, new Vector2(-400, 0)).Transform;
        bar.nextThemeReference = Ui("NextRef", barObj.Transform, new Vector2(400, 0)).Transform;
        bar.themeImages = new Transform?[3];
        for (int k = 0; k < 3; k++)
        {
            var picture = Ui("Theme" + k, barObj.Transform);
            picture.AddComponent<UiGradient>();
            bar.themeImages[k] = picture.Transform;
        }

        bar.newThemeIcon = Ui("NewTheme", barObj.Transform);
        bar.newThemeIcon.SetActive(false);
        bar.levelText = Ui("LevelText", barObj.Transform);
        bar.bossLevelText = Ui("BossText", barObj.Transform);
        bar.bossLevelText.SetActive(false);
        bar.dynamicBossLevel = dynamicBoss;
        root.SetActive(true);
        Steps(1);
        return bar;
    }

    private static Color PackFog(int pack) => new(0.1f * (pack + 1), 0f, 0f, 1f);

    /// <summary>
    /// The node is the level modulo 5 and the theme is the level divided by 5: level 7 is node 2 of
    /// theme 1. Boss levels here are 3, 7 and 11, and 10 is a bonus level. At level 10 the row
    /// covers 10 to 14, so the boss is on node 1 and the bonus on node 0; at level 12 both are
    /// past, so both icons are hidden.
    /// </summary>
    public static TheoryData<int, int, int, int, int, bool> Rows => new()
    {
        // level, current node, boss node (-1: hidden), bonus node (-1: hidden), theme index, boss texts
        { 0, 0, 3, -1, 0, false },
        { 3, 3, 3, -1, 0, true },
        { 7, 2, 2, -1, 1, true },
        { 10, 0, 1, 0, 2, false },
        { 12, 2, -1, -1, 2, false },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void TheRowMarksTheCurrentBossAndBonusNodes(int level, int current, int bossNode, int bonusNode, int theme, bool bossTexts)
    {
        var bar = Scene(level);

        Assert.Equal(current, bar.currentModulus);
        for (int i = 0; i < N; i++)
        {
            var node = bar.nodes[i]!;
            // The boss colour wins over the current one: at level 3, node 3 is both.
            var expected = i == bossNode ? bar.bossLevelColor : i < current ? bar.pastLevelColor : i == current ? bar.onLevelColor : bar.futureLevelColor;
            Assert.Equal(expected, node.Color);
            Assert.Equal(i == bossNode, bar.subNodeImages[i]!.ActiveSelf);
            // An exact scale can be expected because only one frame has run and the pulse has not
            // begun.
            Assert.Equal(i == current ? bar.nodeScale0 * bar.currentLevelScaleBoost : bar.nodeScale0, node.Transform.LocalScale);
        }

        AssertIcon(bar.bossIcon!, bossNode, bar);
        AssertIcon(bar.bonusIcon!, bonusNode, bar);

        Assert.Equal(bossTexts, Singleton<UIManager>.I!.isBossLevel);
        Assert.Equal(bossTexts, bar.bossLevelText!.ActiveSelf);
        Assert.Equal(!bossTexts, bar.levelText!.ActiveSelf);

        // The current theme's picture at the current reference, the next one (wrapping) at the next.
        var shown = bar.themeImages.Where(t => t!.SceneObject.ActiveSelf).ToList();
        Assert.Equal(2, shown.Count);
        Assert.Equal(bar.currentThemeReference!.Position, bar.themeImages[theme]!.Position);
        // With theme 2 shown, the next picture is (2 + 1) % 3 = 0.
        Assert.Equal(bar.nextThemeReference!.Position, bar.themeImages[(theme + 1) % 3]!.Position);
        // Node 0 is the first level of a theme, so the new-theme icon shows there and the gradient
        // is off.
        Assert.Equal(current == 0, bar.newThemeIcon!.ActiveSelf);
        Assert.Equal(current != 0, bar.themeImages[theme]!.SceneObject.GetComponent<UiGradient>()!.Enabled);
        // Each pack has its own red value, so the fog shows that the theme manager chose the same
        // theme as the bar.
        Assert.Equal(PackFog(theme), RenderSettings.FogColor);
    }

    private static void AssertIcon(Transform icon, int node, InterlevelProgressBar bar)
    {
        Assert.Equal(node >= 0, icon.SceneObject.ActiveSelf);
        // A hidden icon has no node to compare with, so its parent and position are left
        // unchecked.
        if (node >= 0)
        {
            Assert.Same(bar.nodes[node]!.Transform, icon.Parent);
            // At the node's horizontal centre, at the height it had over the row.
            Assert.Equal(0f, icon.LocalPosition.X);
            Assert.Equal(bar.nodes[node]!.Transform.Position.X, icon.Position.X, 3);
            Assert.Equal(80f, icon.Position.Y, 3);
        }
    }

    [Fact]
    public void WithoutDynamicBossLevelsTheIconsStayWhereTheyAre()
    {
        // Level 3 is a boss level in the rows above, so the missing boss state comes from the
        // switch alone.
        var bar = Scene(3, dynamicBoss: false);
        Assert.True(bar.bossIcon!.SceneObject.ActiveSelf);
        Assert.Equal("Row", bar.bossIcon.Parent!.Name);
        Assert.False(bar.bossLevelText!.ActiveSelf);
        Assert.False(Singleton<UIManager>.I!.isBossLevel);
    }

    [Fact]
    public void TheBonusRuleTakesTheLevelTablesFirstBonusLevelAndPeriod()
    {
        var table = new SceneObject("LevelTable").AddComponent<LevelMatrixHolder>();
        table.firstBonusLevel = 2;
        table.bonusLevelPeriod = 3;
        Logs.Expect("Level table 'LevelTable':");
        Logs.Clear();
        var bar = Scene(0);
        Assert.True(bar.CheckIsBonusLevel(2));
        Assert.True(bar.CheckIsBonusLevel(5));
        Assert.False(bar.CheckIsBonusLevel(1));
        // Bonus levels are now 2, 5, 8, 11 and so on. Level 10 is one without a table, so this
        // also shows that the table's values replace the bar's own.
        Assert.False(bar.CheckIsBonusLevel(10));
    }

    [Fact]
    public void ZeroPeriodsMeanNoBossOrBonusLevels()
    {
        var table = new SceneObject("LevelTable").AddComponent<LevelMatrixHolder>();
        table.firstBonusLevel = 0;
        table.bonusLevelPeriod = 0;
        // The bare table's own complaint about its missing levels.
        Logs.Expect("Level table 'LevelTable':");
        Logs.Clear();
        var bar = Scene(0);
        bar.bossLevelPeriod = 0;
        // Levels 3 and 10 are boss and bonus levels under the usual periods. In C# an integer
        // remainder by zero throws, so a zero period has to be handled before the division.
        Assert.False(bar.CheckIsBossLevel(3));
        Assert.False(bar.CheckIsBonusLevel(10));
        // Redraws the whole row with both periods at zero.
        bar.SetCurrentLevel(4);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void TheCurrentNodePulsesFromOneSecondOnAndHideSlidesTheBarUpAndAway()
    {
        var bar = Scene(2);
        var node = bar.nodes[2]!.Transform;
        // With the frame run in Scene this makes 41 frames, or 0.82 s; the next 15 bring it to
        // 1.12 s, past the one-second mark.
        Steps(40);
        Assert.False(Tweens.IsTweening(node));
        Steps(15);
        Assert.True(Tweens.IsTweening(node));

        var start = bar.Transform.Position;
        bar.Hide();
        // After 0.2 s the slide is still running and the bar visible; after 0.32 s it has ended
        // and the bar is inactive, 500 units higher.
        Steps(10);
        Assert.True(bar.SceneObject.ActiveSelf);
        Steps(6);
        Assert.False(bar.SceneObject.ActiveSelf);
        Assert.Equal(start.Y + 500f, bar.Transform.Position.Y, 3);
    }
}
