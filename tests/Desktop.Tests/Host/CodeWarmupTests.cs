/*
 * Tests CodeWarmup, which compiles methods before their first call: that it takes no physics ids,
 * which libraries it covers, which generic instantiations it finds, and that prepared code is not
 * compiled again on use. The private types at the end are its inputs. Named, OpenHolder and
 * Derived are scanned for instantiations, WarmHolder is handed to Run, and ColdCell stays out of
 * it as the control.
 */
using System.Runtime;
using Jitter2;

namespace Fletchline.Desktop.Tests.Host;

public sealed class CodeWarmupTests
{
    // The warm-up runs beside the game's first scenes: it must compile the physics library's code without
    // making a body or a shape, whose ids (drawn from one counter for the whole process) order contacts.
    [Fact]
    public void PreparesTheLibrarysCodeWithoutDrawingAnId()
    {
        // RequestId takes an id itself, so two calls with nothing in between differ by exactly 1:
        // 7, then 8. One body made by the warm-up would give 9.
        ulong before = World.RequestId();
        int prepared = CodeWarmup.Run(typeof(World).Assembly);
        ulong after = World.RequestId();

        // Without this floor, a warm-up that prepared nothing would pass the id check.
        Assert.True(prepared > 500, $"only {prepared} methods prepared");
        Assert.Equal(before + 1, after);
    }

    [Fact]
    public void CoversThePhysicsLibraryFirstThenTheEngineTheGameAndThePlatform()
    {
        var names = CodeWarmup.Libraries().ConvertAll(a => a.GetName().Name);

        // The comparison is by position, so the order of the libraries is checked along with their
        // names.
        Assert.Equal(["Jitter2", "Fletchline.Engine", "Fletchline.Game", "Fletchline.Platform"], names);
    }

    [Fact]
    public void FindsTheGenericTypesOverValueTypesThatFieldsSignaturesAndBasesName()
    {
        var found = CodeWarmup.ValueTypeInstantiations([typeof(Named), typeof(OpenHolder<>), typeof(Derived)]);

        // List<Cell> is reached through an array's element type, Dictionary<int, Cell> from inside
        // the Func, HashSet<Cell> and Cell? from the signature of Find, and List<Slot> as a base
        // class.
        Type[] expected =
        [
            typeof(Dictionary<Slot, string>),
            typeof(Dictionary<Slot, string>.Enumerator),
            typeof(List<Cell>),
            typeof(List<Cell>.Enumerator),
            typeof(HashSet<Cell>),
            typeof(Dictionary<int, Cell>),
            typeof(ValueTuple<int, string>),
            typeof(Cell?),
            typeof(List<Slot>),
        ];
        foreach (var type in expected)
        {
            Assert.Contains(type, found);
        }

        // The first two have only reference types as arguments, for which the runtime shares code;
        // List<long> is named only by the open OpenHolder<>.
        Type[] left = [typeof(List<string>), typeof(Func<Dictionary<int, Cell>>), typeof(List<long>)];
        foreach (var type in left)
        {
            Assert.DoesNotContain(type, found);
        }
    }

    // What the warm-up thread prepared, the game's thread finds compiled: its first calls compile nothing.
    [Fact]
    public void FirstCallsOfAPreparedInstantiationCompileNothing()
    {
        CodeWarmup.Run([typeof(WarmHolder)]);

        long beforeWarm = JitInfo.GetCompiledMethodCount(currentThread: true);
        var warm = new List<WarmCell>();
        // Twenty items make the list grow several times, so the resize path is measured as well as
        // the plain Add.
        for (int i = 0; i < 20; i++)
        {
            warm.Add(new WarmCell { X = i });
        }

        warm.RemoveAt(3);
        long warmCompiled = JitInfo.GetCompiledMethodCount(currentThread: true) - beforeWarm;

        long beforeCold = JitInfo.GetCompiledMethodCount(currentThread: true);
        // A list over another struct needs machine code of its own, so this repeats the same calls
        // unprepared.
        var cold = new List<ColdCell>();
        for (int i = 0; i < 20; i++)
        {
            cold.Add(new ColdCell { X = i });
        }

        cold.RemoveAt(3);
        long coldCompiled = JitInfo.GetCompiledMethodCount(currentThread: true) - beforeCold;

        Assert.True(coldCompiled > 0, "the unprepared list compiled nothing: the check shows nothing");
        Assert.Equal(0, warmCompiled);
    }

    private enum Slot
    {
        A,
        B,
    }

    private record struct Cell(int X);

    private struct WarmCell
    {
        public int X;
    }

    /// <summary>
    /// Keep this out of any type given to CodeWarmup, or the control count could fall to 0.
    /// </summary>
    private struct ColdCell
    {
        public int X;
    }

    private sealed class WarmHolder
    {
        public List<WarmCell> Cells = new();
    }

    private sealed class Named
    {
        public Dictionary<Slot, string> BySlot = new();
        public List<Cell>[] Rows = [];
        public List<string> Names = new();
        public (int, string) Pair = (1, "one");
        public Func<Dictionary<int, Cell>> Make = () => new();

        public Cell? Find(HashSet<Cell> cells) => cells.Count > 0 ? default : null;
    }

    private sealed class OpenHolder<T>
    {
        public List<T> Items = new();
        public List<long> Longs = new();
    }

    private class Derived : List<Slot>
    {
    }
}
