/*
 * Checks how authoring rows become a level table and how the table is edited afterwards. A unit
 * hands out pieces, a module limits a unit to a range of level numbers, a pattern chooses among
 * modules, and the manager asks the entries of each row for the pieces of one level. GenerateList
 * joins the manager's levels to the ones the table keeps; the inserter and remover then change
 * levels in place. The static helpers build these parts in memory, so each test states only the
 * values it depends on.
 */
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Track.Level;

/// <summary>Units, modules and patterns of the authoring rows, the rows' passes, the inserter and remover, and the tool that writes the table.</summary>
public sealed class LevelMatrixAuthoringTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own runtime, and
    /// the fixed seed makes its random picks repeatable.
    /// </summary>
    private readonly RuntimeFixture _fixture = new(o => o.Seed = 3);

    public void Dispose() => _fixture.Dispose();

    private static SceneObject Piece(string name) => new(name);

    private static T Entry<T>(string name)
        where T : Component, new() => new SceneObject(name).AddComponent<T>();

    private static LevelUnit Unit(string name, params (SceneObject Piece, bool Random)[] pieces)
    {
        var unit = Entry<LevelUnit>(name);
        foreach (var (piece, random) in pieces)
        {
            unit.unitPrefabs.Add(new PrefabsAndRandomizable { prefab = piece, isRandomizable = random });
        }

        return unit;
    }

    /// <summary>
    /// Both ends of a module's interval are allowed levels, unlike the table's random ranges, whose
    /// upper end is exclusive.
    /// </summary>
    private static LevelModule Module(string name, LevelUnit unit, int from, int to)
    {
        var module = Entry<LevelModule>(name);
        module.levelUnit = unit;
        module.moduleSpawnableIntervals.Add(new IntPair(from, to));
        return module;
    }

    /// <summary>
    /// The first pass follows the listed order, random pieces included, so picks 0 to 4 are F1, F2,
    /// F3, R1, R2. From pick 5 on only the random pieces are drawn.
    /// </summary>
    [Fact]
    public void AUnitHandsOutItsSequenceThenRandomPicksThatNeverRepeatTheLastOne()
    {
        var fixedOnes = new[] { Piece("F1"), Piece("F2"), Piece("F3") };
        var randomOnes = new[] { Piece("R1"), Piece("R2") };
        var unit = Unit("Unit", (fixedOnes[0], false), (fixedOnes[1], false), (fixedOnes[2], false), (randomOnes[0], true), (randomOnes[1], true));
        var picks = new List<SceneObject?>();
        for (int k = 0; k < 30; k++)
        {
            picks.Add(unit.GetPrefab(k)!.prefabObj);
        }

        Assert.Equal(fixedOnes, picks.GetRange(0, 3));
        Assert.Equal(randomOnes, picks.GetRange(3, 2));
        for (int k = 5; k < picks.Count; k++)
        {
            Assert.Contains(picks[k], randomOnes);
            // Comparison starts at pick 6, the first one whose predecessor was also drawn at
            // random.
            if (k > 5)
            {
                Assert.NotSame(picks[k - 1], picks[k]);
            }
        }

        // Clearing the index starts the listed sequence again from its first piece.
        unit.ClearIndex();
        Assert.Same(fixedOnes[0], unit.GetPrefab(0)!.prefabObj);
    }

    /// <summary>
    /// Leaving out the last pick would leave a lone random piece with no candidate, so it may
    /// repeat. A unit with only fixed pieces returns null once its sequence is used up, and callers
    /// must expect that.
    /// </summary>
    [Fact]
    public void AUnitOfOneRandomPieceRepeatsItAndOneWithNoneLeftYieldsNothing()
    {
        var only = Piece("Only");
        var one = Unit("One", (only, true));
        one.GetPrefab(0);
        Assert.Same(only, one.GetPrefab(1)!.prefabObj);
        Assert.Same(only, one.GetPrefab(2)!.prefabObj);

        var none = Unit("None", (Piece("Fixed"), false));
        none.GetPrefab(0);
        Assert.Null(none.GetPrefab(1));
    }

    [Fact]
    public void APatternFavoursTheModuleNotChosenLately()
    {
        var a = Module("A", Unit("UnitA", (Piece("A1"), true)), 0, 9);
        var b = Module("B", Unit("UnitB", (Piece("B1"), true)), 0, 9);
        var pattern = Entry<PatternType>("Pattern");
        pattern.levelModules.Add(a);
        pattern.levelModules.Add(b);

        var first = pattern.GetPrefab(0)!.prefabObj!.Name;
        // Either module may be picked first, so the test works out from the piece's name which one
        // it was: each module can yield only one piece.
        var (chosen, other) = first == "A1" ? (a, b) : (b, a);
        // The module just chosen stands at 1 while the one passed over has risen to 2.
        Assert.Equal(1, chosen.multiplier);
        Assert.Equal(2, other.multiplier);
    }

    [Fact]
    public void AModuleAllowedFromZeroToNineIsNeverOfferedAtTen()
    {
        var module = Module("Early", Unit("UnitE", (Piece("E1"), true)), 0, 9);
        Assert.True(module.CanGetModule(0));
        Assert.True(module.CanGetModule(9));
        Assert.False(module.CanGetModule(10));
        var pattern = Entry<PatternType>("Pattern");
        pattern.levelModules.Add(module);
        Assert.NotNull(pattern.GetPrefab(9));
        Assert.Null(pattern.GetPrefab(10));
        // The module was chosen at 9 and out of range at 10; being out of range does not raise its
        // multiplier.
        Assert.Equal(1, module.multiplier);
    }

    /// <summary>An entry that records the level numbers it was asked for.</summary>
    private sealed class Recording : ILevelGeneratorEntry
    {
        public readonly List<int> asked = new();
        public SceneObject? piece;

        public override LevelPrefabContainer? GetPrefab(int levelIndex)
        {
            // Recorded before the piece is checked, so a request that yields null is still listed.
            asked.Add(levelIndex);
            return piece != null ? new LevelPrefabContainer { prefabObj = piece } : null;
        }
    }

    /// <summary>
    /// Makes the given number of rows, each with a recording entry in element2 only, and then one
    /// empty row. The manager therefore holds rows + 1 rows, and that total sets the numbering of
    /// later passes.
    /// </summary>
    private static LevelMatrixManager Manager(int rows, out List<Recording> entries)
    {
        var manager = Entry<LevelMatrixManager>("Authoring");
        entries = new List<Recording>();
        for (int h = 0; h < rows; h++)
        {
            var entry = Entry<Recording>("Row" + h);
            entry.piece = Piece("Piece" + h);
            entries.Add(entry);
            manager.holders.Add(new LevelElementHolder { element2 = entry });
        }

        manager.holders.Add(new LevelElementHolder());
        return manager;
    }

    /// <summary>
    /// Row h in pass p is asked for level p x 4 + h, so row 2 sees 2 and 6. Numbers 3 and 7 belong
    /// to the empty row, which gives no level and counts as no fault.
    /// </summary>
    [Fact]
    public void PassesOverTheRowsNumberTheirLevelsOneAfterAnother()
    {
        var manager = Manager(3, out var entries);
        var lists = manager.GetPrefabsList(2);

        // The empty fourth row yields no level; pass 1 goes on at level 4 (the row count), not at 2.
        Assert.Equal(6, lists.Count);
        Assert.Equal(new[] { 0, 4 }, entries[0].asked);
        Assert.Equal(new[] { 1, 5 }, entries[1].asked);
        Assert.Equal(new[] { 2, 6 }, entries[2].asked);
        Assert.Empty(manager.Faults);
    }

    [Fact]
    public void GeneratingKeepsTheChosenLevelsThenAppendsOneLevelARowAndReportsAnEntryThatYieldsNothing()
    {
        var manager = Manager(2, out var entries);
        // Row 1 has an entry that yields null, which is a fault; the empty row after it has no
        // entry at all and is not reported.
        entries[1].piece = null;
        var holderObj = new SceneObject("Table");
        holderObj.SetActive(false);
        var holder = holderObj.AddComponent<LevelMatrixHolder>();
        for (int k = 0; k < 4; k++)
        {
            var kept = new LevelInFinalList();
            kept.Set(0, Piece("Old" + k), default);
            holder.levels.Add(kept);
        }

        // Both ends are kept here, so (1, 2) retains Old1 and Old2 and drops Old0 and Old3.
        holder.levelsToKeep = new List<IntPair> { new(1, 2) };
        // GenerateList takes no manager argument and works from this static reference, so it must
        // be set before the call.
        LevelMatrixManager.I = manager;
        _fixture.Logs.Expect("yields no piece");
        holder.GenerateList();

        Assert.Equal(new[] { "Old1", "Old2", "Piece0" }, holder.levels.ConvertAll(l => l.GetLevel()[0].Name));
        var fault = Assert.Single(manager.Faults);
        Assert.Contains("row 1", fault, StringComparison.Ordinal);
        Assert.Contains("'element2'", fault, StringComparison.Ordinal);
        Assert.Single(_fixture.Logs.Errors);
    }

    /// <summary>
    /// Gives each level two pieces named after its index, P and Q, so a changed list shows both
    /// which level was altered and where.
    /// </summary>
    private static LevelMatrixHolder Table(int levels)
    {
        var obj = new SceneObject("Table");
        obj.SetActive(false);
        var holder = obj.AddComponent<LevelMatrixHolder>();
        for (int k = 0; k < levels; k++)
        {
            var level = new LevelInFinalList();
            level.Set(0, Piece("P" + k), default);
            level.Set(1, Piece("Q" + k), default);
            holder.levels.Add(level);
        }

        return holder;
    }

    /// <summary>
    /// Untouched defaults select levels 2, 7, 12 and 17 out of 20. The forbidden modulus is tested
    /// on the number counted from one: index 7 is level 8, a multiple of 4, and is skipped, while
    /// index 12 is level 13 and stays.
    /// </summary>
    [Fact]
    public void AnInserterAltersEveryFifthLevelFromTheThirdButSkipsTheForbiddenModulus()
    {
        var holder = Table(20);
        var inserter = Entry<LevelMatrixElementInserter>("Inserter");
        inserter.holder = holder;
        inserter.forbiddenLevelModulas.Add(4);
        var extra = Piece("Extra");
        inserter.elementPrefabAndInsertions.Add(new ElementPrefabAndInsertion { prefab = extra, insertIndex = 1 });
        inserter.Insert();

        var altered = new List<int>();
        for (int p = 0; p < holder.levels.Count; p++)
        {
            var pieces = holder.levels[p].GetLevel();
            if (pieces.Contains(extra))
            {
                Assert.Equal(new[] { "P" + p, "Extra", "Q" + p }, pieces.ConvertAll(o => o.Name));
                altered.Add(p);
            }
        }

        Assert.Equal(new[] { 2, 12, 17 }, altered);

        // In replace mode the new piece takes over slot 1 instead of pushing Q0 back. An interval
        // of 100 in a table of 20 limits the change to level 0, which the first run left alone.
        inserter.replace = true;
        inserter.forbiddenLevelModulas.Clear();
        inserter.startIndex = 0;
        inserter.repeatInterval = 100;
        inserter.Insert();
        Assert.Equal(new[] { "P0", "Extra" }, holder.levels[0].GetLevel().ConvertAll(o => o.Name));
    }

    [Fact]
    public void ARemoverTakesPiecesOutByPositionInTheShortenedList()
    {
        var holder = Table(3);
        holder.levels[2].Set(2, Piece("R2"), default);
        var remover = Entry<LevelMatrixElementRemover>("Remover");
        remover.holder = holder;
        // Positions apply one after another: removing 0 from P2, Q2, R2 leaves Q2, R2, and
        // removing 1 then takes R2. Removing both from the original list would have left R2
        // instead.
        remover.elementPrefabAndInsertions.AddRange(new[] { 0, 1 });
        remover.Insert();
        Assert.Equal(new[] { "Q2" }, holder.levels[2].GetLevel().ConvertAll(o => o.Name));
        Assert.Equal(2, holder.levels[0].GetLevel().Count);
    }
}
