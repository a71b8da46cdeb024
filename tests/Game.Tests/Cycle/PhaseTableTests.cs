/*
 * Checks the guards of GameStatesController as a full grid of operation against phase. Each theory
 * row takes one name from Operations, forces the controller into every State in turn, runs the
 * operation through Call and compares the resulting phase with Table. A call in an accepted phase
 * is followed by a scene reload, while refused calls share the scene they find.
 */
using Fletchline.Engine;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Cycle;

/// <summary>Every guarded transition called in every phase: only the phases that allow it act.</summary>
public sealed class PhaseTableTests
{
    /// <summary>
    /// Each name here must also be a key of Table and a case in Call: a missing key fails the
    /// lookup, a missing case throws.
    /// </summary>
    public static TheoryData<string> Operations => new()
    {
        "InGameToEndGameStart", "SmallWin", "BigWin", "Lose", "WaitForChest", "PostTreasureWin",
        "PostTreasureWinToBack", "WinToMerge", "LoseToMerge", "Restart", "CollectToInGameStart",
    };

    // The phase each operation leads to from a phase it accepts; the key lists those phases.
    private static readonly Dictionary<string, (State[] Accepts, State To)> Table = new()
    {
        ["InGameToEndGameStart"] = (new[] { State.Runner, State.MergeToCollect }, State.RunnerToFPS),
        ["SmallWin"] = (new[] { State.Runner, State.FPS }, State.Win),
        ["BigWin"] = (new[] { State.Runner, State.FPS }, State.Win),
        ["Lose"] = (new[] { State.Runner, State.FPS }, State.Lose),
        ["WaitForChest"] = (new[] { State.Runner, State.FPS }, State.OpeningLastTreasure),
        ["PostTreasureWin"] = (new[] { State.OpeningLastTreasure }, State.Win),
        ["PostTreasureWinToBack"] = (new[] { State.OpeningLastTreasure }, State.WinToMerge),
        ["WinToMerge"] = (new[] { State.Win }, State.WinToMerge),
        ["LoseToMerge"] = (new[] { State.Lose }, State.LoseToMerge),
        ["Restart"] = (new[] { State.Runner, State.FPS }, State.Restart),

        // The run start has no guard: it acts in every phase.
        ["CollectToInGameStart"] = (Enum.GetValues<State>(), State.CollectToRunner),
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void OnlyTheAllowedPhasesAct(string operation)
    {
        using var game = new GameFixture().Open();
        var (accepts, to) = Table[operation];
        // Read once after opening, so the stored count can be put back before each accepted call,
        // whatever earlier ones did to it.
        int levelCount = Prefs.GetInt("LevelCount", 0);
        foreach (State phase in Enum.GetValues<State>())
        {
            // A fresh scene per accepted call: the run-start and the ways back act only once per level.
            if (accepts.Contains(phase))
            {
                game.Host.Step();
                Prefs.SetInt("LevelCount", levelCount);
            }

            // Fetched anew on each pass, because the reload after an accepted call replaces the
            // scene the previous controller belonged to.
            var states = GameFixture.States;
            // Cleared before every call so that a value left by an earlier pass cannot affect this
            // one.
            states.isHardFailPushBack = false;
            states.CurrentState = phase;
            Call(states, operation);
            // A refused call must leave the phase alone. SmallWin in Runner should give Win, for
            // example, while SmallWin in Lose should stay in Lose.
            var expected = accepts.Contains(phase) ? to : phase;
            Assert.True(expected == states.CurrentState, $"{operation} in {phase}: {states.CurrentState}, expected {expected}");
            if (accepts.Contains(phase))
            {
                // Done after the assertion, so the next phase in the loop starts on a new
                // controller; the two steps let the load take effect.
                Scenes.Load(1);
                game.Host.Step(2);
            }
        }
    }

    private static void Call(GameStatesController s, string operation)
    {
        switch (operation)
        {
            case "InGameToEndGameStart": s.InGameToEndGameStart(null); break;
            case "SmallWin": s.SmallWin(true); break;
            case "BigWin": s.BigWin(); break;
            case "Lose": s.Lose(false); break;
            case "WaitForChest": s.WaitForChest(); break;
            case "PostTreasureWin": s.PostTreasureWin(); break;
            case "PostTreasureWinToBack": s.PostTreasureWinToBack(); break;
            case "WinToMerge": s.WinToMerge(); break;
            case "LoseToMerge": s.LoseToMerge(); break;
            case "Restart": s.Restart(); break;
            case "CollectToInGameStart": s.CollectToInGameStart(); break;
            default: throw new ArgumentException(operation);
        }
    }
}
