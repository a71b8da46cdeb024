/*
 * Checks how the modifier controller draws its buffs and how its spins report back to the grid.
 * Most tests call Choose, which only draws columns and kinds, while LevelGenerated and the grid's
 * SecondBuffActivated run the spins that change columns, clear the grid's waiting flags and show
 * toasts. The draws use the shared random generator, so tests either seed it or set chances and
 * curves that leave one outcome. The jackpot chance can also come from a level kept in the
 * preferences.
 */
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Meta;

/// <summary>The first spin's draw: how many columns, which kinds, which columns; jackpot and first use.</summary>
public sealed class ColumnBuffChoiceTests
{
    private static (List<int> Columns, List<ColumnModifierType> Kinds) Choose(BuffFixture rig, bool luck = false)
    {
        rig.Controller.ChooseBuffsAndPlaces(out var columns, out var kinds, luck);
        return (columns, kinds);
    }

    /// <summary>
    /// With a chance of 1 the jackpot is certain, so the seeds vary only the draw itself. The
    /// single kind has to be handed out three times, which means a used-up pool is filled again.
    /// </summary>
    [Fact]
    public void AJackpotBuffsEveryColumnAndWithOnlyX2UnlockedEveryColumnGetsX2()
    {
        using var rig = new BuffFixture(columns: 3, kinds: new[] { ColumnModifierType.X2 });
        rig.Controller.jackpotChance = 1f;
        for (int seed = 0; seed < 20; seed++)
        {
            Rand.Seed(seed);
            var (columns, kinds) = Choose(rig);
            Assert.Equal(new[] { 0, 1, 2 }, columns);
            Assert.All(kinds, k => Assert.Equal(ColumnModifierType.X2, k));
        }
    }

    [Fact]
    public void NoKindRepeatsUntilThePoolIsDrawn()
    {
        using var rig = new BuffFixture(columns: 3, kinds: new[] { ColumnModifierType.Fire, ColumnModifierType.Frost });
        rig.Controller.dynamicModifierCount = false;
        // With the dynamic count off, equal bounds fix the draw at three kinds from a pool of two.
        // The first two must differ, and the third comes from the refilled pool.
        rig.Controller.minModifierColumn = 3;
        rig.Controller.maxModifierColumn = 3;
        var thirds = new HashSet<ColumnModifierType>();
        for (int seed = 0; seed < 40; seed++)
        {
            Rand.Seed(seed);
            var (columns, kinds) = Choose(rig);
            Assert.Equal(3, kinds.Count);
            Assert.NotEqual(kinds[0], kinds[1]);
            Assert.Equal(new[] { 0, 1, 2 }, columns);
            thirds.Add(kinds[2]);
        }

        // Over 40 seeds both kinds turn up in third place, so the refill is a real draw and does
        // not favour one kind.
        Assert.Equal(2, thirds.Count);
    }

    [Fact]
    public void OneColumnWithACurveOfTwoDrawsTwoKindsAndTheColumnTakesTheFirst()
    {
        using var rig = new BuffFixture(columns: 1, kinds: new[] { ColumnModifierType.X2, ColumnModifierType.X3 });
        rig.Grid.columnCount = 1;
        rig.Controller.jackpotChance = 0f;
        // The curve asks for two buffs whatever the input, while the grid has a single column. The
        // second kind is drawn but has no column to go to.
        rig.Controller.fillColumnsPossibilityCurve = AnimationCurve.Constant(0f, 1f, 2f);
        Rand.Seed(5);
        var (columns, kinds) = Choose(rig);
        Assert.Equal(2, kinds.Count);
        Assert.Equal(new[] { 0 }, columns);

        // The spin itself makes the same draws: its one column gets the first kind drawn.
        Rand.Seed(5);
        rig.Controller.LevelGenerated();
        Assert.Equal(kinds[0], rig.Modifier(0).CurrentType);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AFirstUseOrALuckTokenBuffsEveryColumn(bool firstUse, bool luck)
    {
        using var rig = new BuffFixture(columns: 4, kinds: new[] { ColumnModifierType.Frost, ColumnModifierType.X3 });
        rig.Grid.columnCount = 4;
        rig.Controller.jackpotChance = 0f;
        // A curve of 0 and no jackpot leave an ordinary draw with a single column, so all four
        // columns can only come from the first use or the luck token. The last assertion confirms
        // this on the same rig with both switched off.
        rig.Controller.fillColumnsPossibilityCurve = AnimationCurve.Constant(0f, 1f, 0f);
        rig.Controller.firstUse = firstUse;
        var (columns, _) = Choose(rig, luck);
        Assert.Equal(new[] { 0, 1, 2, 3 }, columns);

        rig.Controller.firstUse = false;
        Assert.Single(Choose(rig).Columns);
    }

    [Fact]
    public void AMinimumColumnCountBelowOneCountsAsOne()
    {
        using var rig = new BuffFixture(columns: 3, kinds: new[] { ColumnModifierType.X2 });
        rig.Controller.dynamicModifierCount = false;
        // Both bounds lie below one, and the draw still yields exactly one kind for every seed.
        rig.Controller.minModifierColumn = -2;
        rig.Controller.maxModifierColumn = 0;
        for (int seed = 0; seed < 10; seed++)
        {
            Rand.Seed(seed);
            Assert.Single(Choose(rig).Kinds);
        }
    }

    /// <summary>
    /// The table has three entries, so level 9 reads the last one, 0.3, and level -4 reads the
    /// first, 0.1. A level beyond the table still counts as the maximum.
    /// </summary>
    [Theory]
    [InlineData(0, 0.1f)]
    [InlineData(2, 0.3f)]
    [InlineData(9, 0.3f)]
    [InlineData(-4, 0.1f)]
    public void TheJackpotChanceComesFromTheStoredLevelClampedToTheTable(int stored, float chance)
    {
        using var rig = new BuffFixture();
        rig.Controller.jackpotChancesByLevel = new[] { 0.1f, 0.2f, 0.3f };
        Prefs.SetInt(ColumnModifierController.jackpotChanceLevelDataName, stored);
        Assert.Equal(chance, rig.Controller.JackpotChanceForStoredLevel());
        Assert.Equal(stored >= 2, rig.Controller.IsMaxJackpotLevel());
    }

    [Fact]
    public void TheJackpotOfferMakesThisLevelsSpinAJackpotAndRaisesTheStoredLevel()
    {
        using var rig = new BuffFixture(columns: 3, kinds: new[] { ColumnModifierType.X2, ColumnModifierType.Fire });
        // Both table entries are 0, so the raised level alone could not bring a jackpot. The
        // chance of 1 after the spin must therefore come from the offer.
        rig.Controller.jackpotChancesByLevel = new[] { 0f, 0f };
        rig.Controller.fillColumnsPossibilityCurve = AnimationCurve.Constant(0f, 1f, 0f);
        rig.Place(0, 0, 0);
        rig.Controller.IncreaseJackpotLevel();
        Assert.Equal(1, Prefs.GetInt(ColumnModifierController.jackpotChanceLevelDataName, 0));
        // The spin returns the number of columns it buffs, here all three.
        Assert.Equal(3, rig.Controller.LevelGenerated());
        Assert.Equal(1f, rig.Controller.jackpotChance);
        for (int c = 0; c < 3; c++)
        {
            Assert.NotEqual(ColumnModifierType.None, rig.Modifier(c).CurrentType);
        }
    }

    [Fact]
    public void WithNothingToHandOutTheSpinsReportAtOnceAndNoColumnChanges()
    {
        using var rig = new BuffFixture(kinds: Array.Empty<ColumnModifierType>());
        Assert.True(rig.Grid.waitingForBuff);
        Assert.Equal(0, rig.Controller.LevelGenerated());
        // No frame runs between the spin and this check, so the flag has to fall inside the call.
        // If an empty pool skipped the report, the grid would go on waiting for a buff that never
        // comes.
        Assert.False(rig.Grid.waitingForBuff);
        rig.Grid.SecondBuffActivated();
        Assert.False(rig.Grid.waitingForSecondBuff);
        Assert.Equal(ColumnModifierType.None, rig.Modifier(0).CurrentType);
    }

    [Theory]
    [InlineData(false, "首次好运奖励!", 1.5f)]
    [InlineData(true, "好运机器!", 2f)]
    public void AFirstUseAndASecondSpinEachShowTheirToastForItsTime(bool second, string text, float seconds)
    {
        using var rig = new BuffFixture(columns: 3, kinds: new[] { ColumnModifierType.X2 });
        var toasts = Toasts();
        // First use is switched off for the second spin, so the only toast that can appear is that
        // spin's own.
        rig.Controller.firstUse = !second;
        if (second)
        {
            rig.Grid.SecondBuffActivated();
        }
        else
        {
            rig.Controller.LevelGenerated();
        }

        // The checks fall 0.45 seconds before the toast's end and 0.05 after it. For the 1.5
        // second toast that is 1.05 and 1.55.
        rig.Seconds(seconds - 0.45f);
        Assert.Equal(text, Assert.Single(LiveTexts(toasts)));
        rig.Seconds(0.5f);
        Assert.Empty(LiveTexts(toasts));
    }

    /// <summary>
    /// Builds the message component over an inactive template whose first child carries the text.
    /// Because the template is inactive, LiveTexts does not count it as a shown toast.
    /// </summary>
    private static CanvasMessageText Toasts()
    {
        var root = new SceneObject("Toasts", rect: true);
        var template = new SceneObject("ToastTemplate", rect: true);
        template.Transform.SetParent(root.Transform, false);
        var text = new SceneObject("Text", rect: true);
        text.Transform.SetParent(template.Transform, false);
        template.SetActive(false);
        var toasts = root.AddComponent<CanvasMessageText>();
        toasts.messageText = text.AddComponent<UiText>();
        return toasts;
    }

    private static List<string> LiveTexts(CanvasMessageText toasts)
    {
        var texts = new List<string>();
        for (int k = 0; k < toasts.Transform.ChildCount; k++)
        {
            var child = toasts.Transform.GetChild(k);
            if (child.SceneObject.ActiveSelf && !child.SceneObject.IsDestroyed)
            {
                // Reading the first child's text relies on live toasts having the template's
                // layout, with the text object as child 0.
                texts.Add(child.GetChild(0).SceneObject.GetComponent<UiText>()!.Text);
            }
        }

        return texts;
    }
}
