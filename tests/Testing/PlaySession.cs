using Fletchline.Engine;
using Fletchline.Engine.Hosting;
using State = GameStatesController.State;

namespace Fletchline.Testing;

/// <summary>
/// Plays whole levels of the shipped game with a <see cref="ScriptedPlayer"/>, from the merge screen to
/// the next level's merge screen, and records what each level ended in. Shared by the end-to-end tests
/// and the level bench.
/// </summary>
public sealed class PlaySession
{
    private readonly HeadlessHost _host;

    public PlaySession(HeadlessHost host, ScriptedPlayer player)
    {
        _host = host;
        Player = player;
    }

    public ScriptedPlayer Player { get; }

    /// <summary>The states the last level passed through, in order, each once where it repeats.</summary>
    public List<State> Path { get; } = new();

    /// <summary>Waits for the game scene's merge screen with its cover faded out.</summary>
    public bool WaitForMergeScreen(int maxFrames = 1200) => _host.StepUntil(() => GameFixture.MergeScreenShown, maxFrames);

    /// <summary>
    /// Plays the level on screen until the game scene has been rebuilt for the next one and shows its merge
    /// screen; returns the result state the level ended in (Win or Lose), or NONE when it never ended.
    /// </summary>
    public State PlayLevel(int maxFrames = 60 * 240, Action? eachFrame = null)
    {
        Path.Clear();
        Player.NewLevel();
        var states = Singleton<GameStatesController>.I;
        if (states == null)
        {
            return State.NONE;
        }

        var result = State.NONE;
        for (int frame = 0; frame < maxFrames; frame++)
        {
            if (states.IsDestroyed)
            {
                return WaitForMergeScreen() ? result : State.NONE;
            }

            var now = states.CurrentState;
            if (Path.Count == 0 || Path[^1] != now)
            {
                Path.Add(now);
            }

            // A level won through the new-buff panel goes from Win to WinToMerge within one call.
            if (now is State.Win or State.Lose)
            {
                result = now;
            }
            else if (now == State.WinToMerge)
            {
                result = State.Win;
            }

            Player.Step();
            eachFrame?.Invoke();
        }

        return State.NONE;
    }
}
