/*
 * Builds the level on start and ends it when the runner finishes the path. OnStart instantiates
 * the pieces, puts the runner on the path, subscribes to its follower and calls MergeStart last.
 * The follower's EndReached event then stops the runner and calls BigWin.
 */
using System.Numerics;
using Fletchline.Engine;

public class LevelScript : Component
{
    public Transform? levelParent;
    public PathSpline? path;

    [NonContent]
    public Transform? PlayerLookTarget;

    private PathFollower? runnerFollower;

    protected override void OnStart()
    {
        var levels = Singleton<LevelManager>.I;
        var parent = levelParent != null ? levelParent : Transform;
        if (levels != null)
        {
            var pieces = levels.GetLevelPieces();
            for (int k = 0; k < pieces.Count; k++)
            {
                if (pieces[k] != null)
                {
                    Instantiate(pieces[k], parent);
                }
            }

            levels.GetTheme();
        }

        var runner = Singleton<PlayerMovementController>.I;
        if (runner != null && path != null)
        {
            runner.InitFollower(path);
            // Kept in a field so that OnDestroyed unsubscribes from this same follower, whatever
            // the runner holds by then.
            runnerFollower = runner.follower;
            if (runnerFollower != null)
            {
                runnerFollower.EndReached += OnRunnerEndReached;
            }

            PlayerLookTarget = runner.lookTarget;
        }

        Singleton<GameStatesController>.I?.MergeStart();
    }

    protected override void OnDestroyed()
    {
        if (runnerFollower != null)
        {
            runnerFollower.EndReached -= OnRunnerEndReached;
        }
    }

    /// <summary>
    /// Signed distance along Z, positive when comparedPos has the larger Z: 30 against a reference
    /// at 12 gives 18. Without a reference the plain Z comes back, as if the reference stood at 0.
    /// </summary>
    public float ZDistanceToPlayer(Vector3 comparedPos, bool toLookTarget)
    {
        Transform? reference = toLookTarget ? PlayerLookTarget : Singleton<PlayerMovementController>.I?.Transform;
        return reference != null ? comparedPos.Z - reference.Position.Z : comparedPos.Z;
    }

    private void OnRunnerEndReached(PathDirection direction)
    {
        var runner = Singleton<PlayerMovementController>.I;
        runner?.StopFollow();
        Singleton<GameStatesController>.I?.BigWin();
    }
}
