/*
 * Records component labels in one shared static list as the engine calls them, then compares that
 * list, joined with spaces, with an expected string. Five steppers are made and run for a frame
 * first, so their call order 0 to 4 is settled before one of them changes another from inside its
 * own update. The list is cleared before each recorded frame, so a string holds the calls of that
 * frame only.
 */
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Core;

/// <summary>
/// Who a step calls when components are switched on and off, shown, hidden, readmitted or added during
/// it: one that becomes callable is called in the same step only when it stands after the caller, and
/// one that stops being callable before its turn is not called.
/// </summary>
public sealed class StepCallTests : EngineFixture
{
    private static readonly List<string> Calls = new();

    public StepCallTests()
    {
        Calls.Clear();
        Runtime.SceneSource = new FakeScenes();
        Runtime.LoadSceneNow(0);
    }

    private sealed class Stepper : Component
    {
        public string Label = "";
        public Action? Once;
        public bool Steps;

        protected internal override void OnPhysicsStep()
        {
            if (Steps)
            {
                Calls.Add("p" + Label);
            }
        }

        protected internal override void OnUpdate()
        {
            Calls.Add(Label);
            // Once is cleared before it is invoked, so the change happens in one update only and
            // the following frame shows its lasting effect.
            var once = Once;
            Once = null;
            once?.Invoke();
        }

        protected internal override void OnLateUpdate()
        {
            if (Steps)
            {
                Calls.Add("l" + Label);
            }
        }
    }

    private List<Stepper> Five()
    {
        var made = new List<Stepper>();
        for (int i = 0; i < 5; i++)
        {
            made.Add(new SceneObject(i.ToString()).AddComponent<Stepper>());
            made[i].Label = i.ToString();
        }

        Frames(1);
        return made;
    }

    private string Frame()
    {
        Calls.Clear();
        Frames(1);
        return string.Join(" ", Calls);
    }

    /// <summary>
    /// With actor 3 and target 1, "enable" gives "0 2 3 4" first, as the place of 1 has passed when
    /// 3 acts, and the full row a frame later. "readmit" moves the target behind 4 at once. An
    /// added component waits for the next frame, and a destroyed one is still called in the current
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(1, "enable", 3, "0 1 2 3 4", "0 1 2 3 4")]
    [InlineData(3, "enable", 1, "0 2 3 4", "0 1 2 3 4")]
    [InlineData(1, "disable", 3, "0 1 2 4", "0 1 2 4")]
    [InlineData(3, "disable", 1, "0 1 2 3 4", "0 2 3 4")]
    [InlineData(1, "off and on", 3, "0 1 2 3 4", "0 1 2 3 4")]
    [InlineData(1, "show", 3, "0 1 2 3 4", "0 1 2 3 4")]
    [InlineData(3, "show", 1, "0 2 3 4", "0 1 2 3 4")]
    [InlineData(1, "hide", 3, "0 1 2 4", "0 1 2 4")]
    [InlineData(1, "readmit", 3, "0 1 2 4 3", "0 1 2 4 3")]
    [InlineData(1, "add", 3, "0 1 2 3 4", "0 1 2 3 4 3b")]
    [InlineData(1, "destroy", 3, "0 1 2 3 4", "0 1 2 4")]
    public void WhatAStepCallsFollowsTheChangesMadeDuringIt(int actor, string action, int target, string thisFrame, string nextFrame)
    {
        var made = Five();
        var t = made[target];

        // Those to be switched on are started and then off for a frame first, out of the step's calls.
        if (action == "enable")
        {
            t.Enabled = false;
        }
        else if (action == "show")
        {
            t.SceneObject.SetActive(false);
        }

        Frames(1);
        made[actor].Once = action switch
        {
            "enable" => () => t.Enabled = true,
            "disable" => () => t.Enabled = false,
            "off and on" => () => OffAndOn(t),
            "show" => () => t.SceneObject.SetActive(true),
            "hide" => () => t.SceneObject.SetActive(false),
            "readmit" => () => Scenes.Readmit(new[] { t.SceneObject }),
            "add" => () => t.SceneObject.AddComponent<Stepper>().Label = "3b",
            "destroy" => () => EngineObject.Destroy(t.SceneObject),
            _ => throw new ArgumentException(action),
        };

        Assert.Equal(thisFrame, Frame());
        Assert.Equal(nextFrame, Frame());
    }

    private static void OffAndOn(Component c)
    {
        c.Enabled = false;
        c.Enabled = true;
    }

    [Fact]
    public void AComponentBackFromBeingOffTakesItsOwnPlaceInEveryStep()
    {
        var made = Five();
        foreach (var s in made)
        {
            s.Steps = true;
        }

        made[1].Enabled = false;
        made[3].SceneObject.SetActive(false);
        // Two frames pass with 1 and 3 off, so they have to regain their places and not just keep
        // them.
        Frames(2);
        made[1].Enabled = true;
        made[3].SceneObject.SetActive(true);
        string frame = Frame();
        // The number of physics steps in a frame depends on the clock, so it is counted from the
        // calls of "p0". The check for more than zero makes sure that the physics order is really
        // tested.
        int steps = Calls.Count(c => c == "p0");
        Assert.True(steps > 0);
        Assert.Equal(string.Join(" ", Enumerable.Repeat("p0 p1 p2 p3 p4", steps).Append("0 1 2 3 4 l0 l1 l2 l3 l4")), frame);
    }
}
