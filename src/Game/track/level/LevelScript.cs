using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The level object. On its first step it builds the track over several frames: the start piece at
/// the origin, each listed piece hung by its entry connector on the previous piece's exit, the common
/// end piece last, all below <see cref="levelParent"/>; the pieces' paths are joined into the start
/// piece's path, which the runner then rides. Afterwards it is the level's shared handle: the
/// runner, the joined path, the end-reached and level-built signals and the distance queries.
/// </summary>
public class LevelScript : Component
{
    /// <summary>The level root: every piece is created below it.</summary>
    public Transform? levelParent;

    /// <summary>A path of the level object itself, ridden when the level manager names no start piece.</summary>
    public PathSpline? path;

    [NonContent]
    public List<SceneObject> levelData = new();

    [NonContent]
    public Routine? generateLevelRoutine;

    [NonContent]
    public List<PlatformScript> platformScripts = new();

    private readonly Action<PathDirection> followerEndHandler;
    private PathFollower? boundFollower;
    private LevelGenerationElement? mergeTarget;
    private Transform? lastPiece;
    private int pieceCount;
    private int nextPiece;
    private bool endRaised;

    public LevelScript()
    {
        followerEndHandler = OnFollowerEnd;
    }

    /// <summary>Raised when the runner reaches the end of the joined path.</summary>
    public event CustomDelegate? onEndReached;

    /// <summary>Raised once, when the whole track stands and the runner is bound to it.</summary>
    public event CustomDelegate? onLevelBuilt;

    /// <summary>The joined path.</summary>
    [NonContent]
    public PathSpline? currentSplineComputer { get; private set; }

    /// <summary>The runner's transform.</summary>
    [NonContent]
    public Transform? Player { get; set; }

    /// <summary>The runner's look target.</summary>
    [NonContent]
    public Transform? PlayerLookTarget { get; set; }

    /// <summary>True once every piece is created, merged and released and the runner is bound.</summary>
    [NonContent]
    public bool isLevelBuilt { get; private set; }

    protected override void OnStart()
    {
        var runner = Singleton<PlayerMovementController>.I;
        if (runner != null)
        {
            Player = runner.Transform;
            PlayerLookTarget = runner.lookTarget;
        }

        StopRoutine(generateLevelRoutine);
        var levels = Singleton<LevelManager>.I;
        if (levels == null || levels.startTemplate == null)
        {
            Log.Once("LevelScript.NoStartPiece", LogLevel.Info, "LevelScript: the level manager names no start piece; the level object's own path is ridden");
            RideOwnPath();
            return;
        }

        generateLevelRoutine = StartRoutine(GenerateLevel());
    }

    protected override void OnDestroyed()
    {
        if (boundFollower != null)
        {
            boundFollower.EndReached -= followerEndHandler;
            boundFollower = null;
        }
    }

    /// <summary>Calls <paramref name="callback"/> once the track stands: at once when it already does.</summary>
    public void WhenLevelBuilt(CustomDelegate callback)
    {
        if (isLevelBuilt)
        {
            callback();
        }
        else
        {
            onLevelBuilt += callback;
        }
    }

    public IEnumerator GenerateLevel()
    {
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;

        ClearLevel();
        var levels = Singleton<LevelManager>.I;
        levelData = levels != null ? levels.GetLevelPieces() : new List<SceneObject>();
        pieceCount = levelData.Count;
        platformScripts.Clear();

        var start = levels != null ? levels.startTemplate : null;
        if (start == null)
        {
            Log.Error("LevelScript: no start piece to build the track from");
            yield break;
        }

        lastPiece = Instantiate(start, Vector3.Zero, Quaternion.Identity, levelParent).Transform;
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;

        mergeTarget = lastPiece.GetComponent<LevelGenerationElement>();
        if (mergeTarget == null || mergeTarget.splineComputer == null)
        {
            Log.Error($"LevelScript: start piece '{start.Name}' has no LevelGenerationElement with a path");
            yield break;
        }

        currentSplineComputer = mergeTarget.splineComputer;
        AddPlatform(lastPiece);

        nextPiece = 0;
        while (nextPiece < pieceCount)
        {
            var template = levelData[nextPiece];
            nextPiece++;
            var piece = CreatePiece(template);
            if (piece == null)
            {
                continue;
            }

            yield return Wait.EndOfFrame;
            yield return Wait.EndOfFrame;
            AddPlatform(piece);
            MergePiece(piece);
        }

        var endTemplate = levels!.endTemplate;
        var end = endTemplate != null ? CreatePiece(endTemplate) : null;
        if (endTemplate == null)
        {
            Log.Warning("LevelScript: the level manager names no end piece; the track ends with its last piece");
        }

        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        if (end != null)
        {
            MergePiece(end);
            AddPlatform(end);
        }

        FinishBuild();
    }

    /// <summary>Raises <see cref="onEndReached"/>, then asks for the big win (which acts only in the run or the climax).</summary>
    public void OnEndReached()
    {
        Raise(onEndReached, "onEndReached");
        Singleton<GameStatesController>.I?.BigWin();
    }

    public float DistanceToPlayer(Vector3 comparedPos, bool toLookTarget)
    {
        var reference = Reference(toLookTarget);
        return reference != null ? Vector3.Distance(comparedPos, reference.Position) : comparedPos.Length();
    }

    public float HorizontalDistanceToPlayer(Vector3 comparedPos, bool toLookTarget)
    {
        var reference = Reference(toLookTarget);
        var to = reference != null ? reference.Position : Vector3.Zero;
        float dx = comparedPos.X - to.X;
        float dz = comparedPos.Z - to.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    public float ZDistanceToPlayer(Vector3 comparedPos, bool toLookTarget)
    {
        var reference = Reference(toLookTarget);
        return reference != null ? comparedPos.Z - reference.Position.Z : comparedPos.Z;
    }

    private Transform? Reference(bool toLookTarget)
    {
        if (toLookTarget)
        {
            return PlayerLookTarget;
        }

        if (Player != null)
        {
            return Player;
        }

        var runner = Singleton<PlayerMovementController>.I;
        return runner != null ? runner.Transform : null;
    }

    // Whatever stands in the level root from an earlier build (or from authoring) goes first.
    private void ClearLevel()
    {
        if (levelParent == null)
        {
            return;
        }

        var holder = levelParent.Parent;
        if (holder != null)
        {
            for (int i = holder.ChildCount - 1; i >= 0; i--)
            {
                var child = holder.GetChild(i);
                if (child != levelParent && child.SceneObject.ActiveSelf)
                {
                    Destroy(child.SceneObject);
                }
            }
        }

        for (int i = levelParent.ChildCount - 1; i >= 0; i--)
        {
            Destroy(levelParent.GetChild(i).SceneObject);
        }
    }

    // A copy of the template hung by its entry connector on the last piece's exit connector, below
    // the level root so that lookups under the root find everything on the track.
    private Transform? CreatePiece(SceneObject? template)
    {
        if (template == null)
        {
            return null;
        }

        if (lastPiece == null || lastPiece.ChildCount == 0)
        {
            Log.Error($"LevelScript: piece '{lastPiece?.SceneObject.Name}' has no exit connector; '{template.Name}' is left out");
            return null;
        }

        var exit = lastPiece.GetChild(0);
        var piece = Instantiate(template, exit.Position, exit.Rotation, levelParent).Transform;
        Place(piece);
        lastPiece = piece;
        return piece;
    }

    private static void Place(Transform piece)
    {
        if (piece.ChildCount < 2)
        {
            Log.Warning($"LevelScript: piece '{piece.SceneObject.Name}' has no entry connector; it stands at the previous exit");
            return;
        }

        var c = piece.GetChild(1).LocalPosition;
        var s = piece.LocalScale;

        // The sideways offset is not scaled: pieces keep an x scale of 1.
        var position = piece.Position - ((piece.Forward * (c.Z * s.Z)) + (piece.Right * c.X));
        position -= piece.Up * (c.Y * s.Y);
        piece.Position = position;
    }

    private void MergePiece(Transform piece)
    {
        var element = piece.GetComponent<LevelGenerationElement>();
        if (element == null || element.splineComputer == null)
        {
            Log.Error($"LevelScript: piece '{piece.SceneObject.Name}' has no LevelGenerationElement with a path; its path is left out");
            return;
        }

        mergeTarget!.MergeSplines(element.splineComputer, true, MergeSide.Start);
    }

    private void AddPlatform(Transform piece)
    {
        var platform = piece.GetComponent<PlatformScript>();
        if (platform != null)
        {
            platformScripts.Add(platform);
        }
    }

    private void FinishBuild()
    {
        var runner = Singleton<PlayerMovementController>.I;
        if (Player != null && currentSplineComputer != null)
        {
            Player.Position = currentSplineComputer.Transform.Position;
        }

        for (int i = 0; i < platformScripts.Count; i++)
        {
            if (platformScripts[i] != null)
            {
                platformScripts[i].ActivateRbs();
            }
        }

        BindFollowerEnd(runner);
        ApplyTheme();
        Singleton<GameStatesController>.I?.MergeStart();
        if (runner != null && currentSplineComputer != null)
        {
            runner.InitFollower(currentSplineComputer);
        }

        // The pieces' effects are first shown in the run: the effects' lists get room for them now.
        EffectsWorld.ReserveRoomNow();
        isLevelBuilt = true;
        Raise(onLevelBuilt, "onLevelBuilt");
        onLevelBuilt = null;
    }

    // No pieces: the level object's own path is the track (older level objects carry one).
    private void RideOwnPath()
    {
        currentSplineComputer = path;
        var runner = Singleton<PlayerMovementController>.I;
        BindFollowerEnd(runner);
        ApplyTheme();
        Singleton<GameStatesController>.I?.MergeStart();
        if (runner != null && path != null)
        {
            runner.InitFollower(path);
        }

        // The pieces' effects are first shown in the run: the effects' lists get room for them now.
        EffectsWorld.ReserveRoomNow();
        isLevelBuilt = true;
        Raise(onLevelBuilt, "onLevelBuilt");
        onLevelBuilt = null;
    }

    private static void ApplyTheme()
    {
        var levels = Singleton<LevelManager>.I;
        var theme = levels?.GetTheme();
        var changer = Singleton<ThemeChanger>.I;
        if (levels != null && theme != null && changer != null)
        {
            changer.ChangeTheme(theme.GetRandomTheme(levels.LevelIndex));
        }
    }

    private void BindFollowerEnd(PlayerMovementController? runner)
    {
        var follower = runner != null ? runner.splineFollower : null;
        if (follower == null || follower == boundFollower)
        {
            return;
        }

        if (boundFollower != null)
        {
            boundFollower.EndReached -= followerEndHandler;
        }

        follower.EndReached += followerEndHandler;
        boundFollower = follower;
    }

    // Only arriving at the far end riding forward ends the level; a push-back to the start does not.
    private void OnFollowerEnd(PathDirection direction)
    {
        if (direction != PathDirection.Forward || endRaised)
        {
            return;
        }

        endRaised = true;
        OnEndReached();
        if (boundFollower != null)
        {
            boundFollower.Enabled = false;
        }
    }

    // Each handler on its own, so one that throws does not stop the rest.
    private void Raise(CustomDelegate? handlers, string what)
    {
        if (handlers == null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((CustomDelegate)handler)();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"LevelScript.{what}");
            }
        }
    }
}
