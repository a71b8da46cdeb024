using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Core;

/// <summary>
/// The registry after objects leave it (destroyed, or readmitted from a kept root): what stays runs and
/// is found in the order it was made, and what comes after runs after it.
/// </summary>
public sealed class RegistryOrderTests : EngineFixture
{
    private const int Made = 40;
    private static readonly List<string> Order = new();

    public RegistryOrderTests()
    {
        Order.Clear();
        Runtime.SceneSource = new FakeScenes();
        Runtime.LoadSceneNow(0);
    }

    // Two kinds, so a lookup by their base type merges two lists by the components' numbers.
    private static SceneObject Stepper(string name, bool other = false)
    {
        var obj = new SceneObject(name);
        if (other)
        {
            obj.AddComponent<OtherRecorder>();
        }
        else
        {
            obj.AddComponent<Recorder>();
        }

        return obj;
    }

    [Theory]
    [InlineData(new[] { 17 }, new int[0])] // one from the middle
    [InlineData(new[] { 0, 39 }, new int[0])] // the first and the last
    [InlineData(new[] { 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 20, 30 }, new int[0])] // many at once
    [InlineData(new[] { 12 }, new[] { 5 })] // one destroyed, one readmitted
    [InlineData(new[] { 1, 2 }, new[] { 30, 0, 31, 32, 33, 34, 35, 36, 37, 38, 39 })] // many readmitted, out of order
    public void WhatStaysRunsAndIsFoundInTheOrderItWasMade(int[] destroyed, int[] readmitted)
    {
        var made = new List<SceneObject>();
        for (int i = 0; i < Made; i++)
        {
            made.Add(Stepper(i.ToString(), other: i % 3 == 0));
        }

        foreach (int i in readmitted)
        {
            EngineObject.KeepAcrossLoads(made[i]);
        }

        foreach (int i in destroyed)
        {
            EngineObject.Destroy(made[i]);
        }

        Frames(1);
        Scenes.Readmit(readmitted.Select(i => made[i]).ToList());
        var late = Stepper("late");

        var expected = Enumerable.Range(0, Made).Where(i => !destroyed.Contains(i) && !readmitted.Contains(i)).Select(i => i.ToString())
            .Concat(readmitted.Select(i => i.ToString())).Append("late").ToList();
        Order.Clear();
        Frames(1);
        Assert.Equal(expected, Order);
        Assert.Equal(expected, SceneObject.FindAllOfType<Stamp>().Select(r => r.Name));
        Assert.Equal(expected[0], SceneObject.FindFirstOfType<Stamp>()!.Name);

        // The objects' own list keeps creation order (readmitting moves no object in it).
        var names = Runtime.Objects.Select(o => o.Name).Where(n => int.TryParse(n, out _)).ToList();
        Assert.Equal(Enumerable.Range(0, Made).Where(i => !destroyed.Contains(i)).Select(i => i.ToString()), names);
        Assert.Same(late, Runtime.Objects[^1]);
    }

    [Fact]
    public void NumbersRunningOverAreGivenAgainInTheOrderThingsStand()
    {
        var a = Stepper("a");
        var b = Stepper("b");
        Runtime.NextRegistryNumber = int.MaxValue - 1;
        var c = Stepper("c", other: true);
        var d = Stepper("d", other: true);
        EngineObject.Destroy(b);
        Frames(1);
        var e = Stepper("e");
        EngineObject.Destroy(c);
        Frames(1);

        Order.Clear();
        Frames(1);
        Assert.Equal(new[] { "a", "d", "e" }, Order);
        Assert.Equal(new[] { "a", "d", "e" }, SceneObject.FindAllOfType<Stamp>().Select(r => r.Name));
        Assert.Equal(new[] { a, d, e }, Runtime.Objects.Where(o => o.Name.Length == 1));
    }

    [Fact]
    public void TwoDestroyedObjectsAreNotEqualAndAListTakesOutTheOneAskedFor()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var list = new List<SceneObject> { a, b };
        EngineObject.DestroyImmediate(a);
        EngineObject.DestroyImmediate(b);

        Assert.False(a.Equals(b));
        Assert.True(a.Equals(a));
        Assert.True(a.Equals(null));
        Assert.True(a == null);
        Assert.True(a == b);
        Assert.Equal(1, list.IndexOf(b));
        list.Remove(b);
        Assert.Same(a, Assert.Single(list));
    }

    private abstract class Stamp : Component
    {
        protected internal override void OnUpdate() => Order.Add(Name);
    }

    private sealed class Recorder : Stamp;

    private sealed class OtherRecorder : Stamp;
}
