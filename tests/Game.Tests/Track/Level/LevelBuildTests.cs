/*
 * Builds a whole level out of small straight pieces, frame by frame, and then rides a runner along
 * it to the win. Piece makes each template with its connectors, path and trigger in a known
 * layout, so the expected positions, point counts and lengths can be worked out from its
 * arguments. The first test needs its steps in order: templates, table, runner, state machine,
 * then frames until the build reports itself done. The second test skips the build and sets the
 * two transforms that the distance queries measure from by hand.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Track.Level;

/// <summary>
/// The level build, headless, from the state machine's creation: a start piece, a level of pieces with
/// an offset entry, a turning exit and a stretched body, its hex end and the common end piece.
/// </summary>
public sealed class LevelBuildTests
{
    /// <summary>
    /// At the runner's speed of 60 units a second, one step is about one unit of track.
    /// </summary>
    private const float Step = 1f / 60f;

    [Fact]
    public void TheBuildChainsThePiecesBelowTheLevelRootJoinsTheirPathsAndBindsTheRunnerOnce()
    {
        using var t = new LevelTableFixture();
        SceneObject levelTemplate, start, end;
        using (t.Runtime.BeginTemplateBuild())
        {
            start = Piece("Start", entryZ: 0, length: 20);
            // The entry lies at z = -5, not at the piece's root, so chaining by root position
            // instead of by entry connector would leave this piece 5 units out of place.
            t.Register(Piece("Offset", entryZ: -5, length: 30, body: true));
            t.Register(Piece("Turn", entryZ: 0, length: 20, exitYaw: 90));
            t.Register(Piece("Stretched", entryZ: -2, length: 10, scaleZ: 2));
            t.Register(Piece("Hex", entryZ: 0, length: 10));
            end = Piece("End", entryZ: 0, length: 10);
            levelTemplate = new SceneObject("Level");
            var track = new SceneObject("Track");
            track.Transform.SetParent(levelTemplate.Transform, false);
            levelTemplate.AddComponent<LevelScript>().levelParent = track.Transform;
        }

        t.NewScene((holder, _) =>
        {
            holder.levels = new() { t.Level("Offset", "Turn", "Stretched") };
            // The replaced list holds one level, so the range must shrink to (0, 1) with it; a
            // range past the list's end is reported as a broken table.
            holder.randomLevelIntervals = new() { new IntPair(0, 1) };
            holder.hexaEndPrefabs = new() { t.Piece("Hex") };
        });
        t.Levels.levelTemplate = levelTemplate;
        t.Levels.startTemplate = start;
        t.Levels.endTemplate = end;

        var runnerObj = new SceneObject("Player");
        var follower = runnerObj.AddComponent<PathFollower>();
        follower.Speed = 60f;
        // The object is inactive while the controller is added, so the follower and look target
        // are already assigned when it becomes active.
        runnerObj.SetActive(false);
        var runner = runnerObj.AddComponent<PlayerMovementController>();
        runner.splineFollower = follower;
        runner.lookTarget = new SceneObject("LookTarget").Transform;
        runnerObj.SetActive(true);
        runnerObj.Transform.Position = new Vector3(7f, 0f, -40f);

        var states = new SceneObject("States").AddComponent<GameStatesController>();
        var level = t.Levels.CurrentLevel!;
        Assert.NotNull(level);
        // Cleared before the first frame, so a Merge state seen in the loop was set by the build.
        states.CurrentState = GameStatesController.State.NONE;
        int builtAt = 0, mergeStarts = 0, frame = 0;
        level.WhenLevelBuilt(() => builtAt = frame);
        // The build is due at frame 15; the other 25 frames are there to catch a second start of
        // the merge phase.
        while (frame < 40)
        {
            frame++;
            t.Runtime.Frame(Step);
            if (states.CurrentState == GameStatesController.State.Merge)
            {
                mergeStarts++;
                Assert.True(level.isLevelBuilt);
                // Put back to NONE so that another switch to Merge would be counted as a new
                // start, not seen as the same one lasting.
                states.CurrentState = GameStatesController.State.NONE;
            }
        }

        // One piece per two frame ends: 3 + 2 + 2 x (4 pieces + end).
        Assert.Equal(15, builtAt);
        Assert.Equal(1, mergeStarts);
        // A callback registered after the build has finished must run at once, since no later
        // event would call it.
        int lateCalls = 0;
        level.WhenLevelBuilt(() => lateCalls++);
        Assert.Equal(1, lateCalls);

        var root = level.levelParent!;
        var names = new List<string>();
        for (int i = 0; i < root.ChildCount; i++)
        {
            names.Add(root.GetChild(i).SceneObject.Name);
        }

        Assert.Equal(new[] { "Start(Clone)", "Offset(Clone)", "Turn(Clone)", "Stretched(Clone)", "Hex(Clone)", "End(Clone)" }, names);

        // Each entry connector sits on the previous exit, facing the same way.
        for (int i = 1; i < root.ChildCount; i++)
        {
            // Piece adds the exit first and the entry second, so child 0 is the exit and child 1
            // the entry.
            var exit = root.GetChild(i - 1).GetChild(0);
            var entry = root.GetChild(i).GetChild(1);
            AssertNear(exit.Position, entry.Position, 1e-4f);
            // Turn's exit is yawed by 90 degrees, so the pieces after it only pass if the build
            // rotates them as well as moving them.
            Assert.True(Vector3.Dot(exit.Forward, entry.Forward) > 0.9999f, $"piece {i} faces {entry.Forward}, the exit {exit.Forward}");
        }

        // The joined path: the start piece's points, then every later piece's points but its first.
        var joined = level.currentSplineComputer!;
        var expected = new List<Vector3>();
        float summed = 0f;
        var paths = new List<PathSpline>();
        for (int i = 0; i < root.ChildCount; i++)
        {
            // The start piece's own path became the joined one; its template stands where the copy does.
            var own = root.GetChild(i).GetComponent<LevelGenerationElement>()!.splineComputer!;
            paths.Add(own);
            var source = i == 0 ? start.GetComponent<PathSpline>()! : own;
            var points = source.GetPoints();
            // A later piece's first point coincides with the previous piece's exit, so it is left
            // out; keeping it would double the point at each joint.
            for (int k = i == 0 ? 0 : 1; k < points.Length; k++)
            {
                expected.Add(points[k]);
            }

            summed += source.Length;
        }

        Assert.Same(paths[0], joined);
        var got = joined.GetPoints();
        // With a point every 5 local units the pieces add 5 + 6 + 4 + 1 + 2 + 2 = 20 points.
        Assert.Equal(expected.Count, got.Length);
        for (int k = 0; k < got.Length; k++)
        {
            AssertNear(expected[k], got[k], 1e-4f);
        }

        // The pieces measure 20 + 30 + 20 + 10 + 10 + 10 in world units; Stretched counts 10
        // because its scale doubles 5 local units.
        Assert.Equal(100f, summed, 3);
        Assert.Equal(summed, joined.Length, 2);

        // Every piece's trigger ends where it stood on its own piece, in track order.
        var triggers = Assert.Single(joined.TriggerGroups).Triggers;
        Assert.Equal(new[] { "Start", "Offset", "Turn", "Stretched", "Hex", "End" }, triggers.ConvertAll(x => x.Name));
        for (int i = 0; i < triggers.Count; i++)
        {
            var own = i == 0 ? start.GetComponent<PathSpline>()! : paths[i];
            // Half of a piece is not half of the joined path, so positions are compared rather
            // than fractions.
            AssertNear(own.EvaluatePosition(0.5), joined.EvaluatePosition(triggers[i].Fraction), 1e-2f);
        }

        // The runner stands at the path's start, bound to it; the piece's held body is released.
        Assert.Same(joined, follower.Path);
        Assert.True(runner.didInit);
        Assert.Same(runnerObj.Transform, level.Player);
        Assert.Same(runner.lookTarget, level.PlayerLookTarget);
        // Child 1 is Offset, the only piece made with a body, which Piece creates kinematic.
        Assert.False(root.GetChild(1).Find("Body")!.GetComponent<RigidBody>()!.IsKinematic);

        // Riding to the end raises the end once, wins and stops the follower.
        int ends = 0;
        level.onEndReached += () => ends++;
        states.CurrentState = GameStatesController.State.Runner;
        runner.SetTargetSpeed(60f);
        // The ride covers 100 units at about one unit a frame; the cap of 600 frames makes a
        // runner that never arrives fail the test instead of hanging it.
        for (int i = 0; i < 600 && ends == 0; i++)
        {
            t.Runtime.Frame(Step);
        }

        // One more frame after the end was raised, so that a repeated event would show up in the
        // count.
        t.Runtime.Frame(Step);
        Assert.Equal(1, ends);
        Assert.Equal(GameStatesController.State.Win, states.CurrentState);
        Assert.False(follower.Enabled);
        // The win has also stored the level as played, which moves the count from 0 to 1.
        Assert.Equal(1, Prefs.GetInt("LevelCount", 0));
    }

    [Fact]
    public void DistanceQueriesMeasureFromTheRunnerOrItsLookTarget()
    {
        using var fixture = new RuntimeFixture();
        var obj = new SceneObject("Level");
        obj.SetActive(false);
        var level = obj.AddComponent<LevelScript>();
        level.Player = new SceneObject("Runner").Transform;
        level.Player.Position = new Vector3(1f, 0f, 10f);
        level.PlayerLookTarget = new SceneObject("Look").Transform;
        level.PlayerLookTarget.Position = new Vector3(1f, 2f, 14f);

        // The result is signed and uses z alone: 13 - 10 = 3 from the runner, then 13 - 14 = -1
        // from the look target, for a point behind it.
        Assert.Equal(3f, level.ZDistanceToPlayer(new Vector3(-4f, 5f, 13f), false), 5);
        Assert.Equal(-1f, level.ZDistanceToPlayer(new Vector3(0f, 0f, 13f), true), 5);
        // Height is ignored: offsets of 3 in x and 4 in z give 5, although the point is 9 units
        // higher.
        Assert.Equal(5f, level.HorizontalDistanceToPlayer(new Vector3(4f, 9f, 14f), false), 5);
        // Here height counts: 3 up and 4 along z from the look target give 5.
        Assert.Equal(5f, level.DistanceToPlayer(new Vector3(1f, 5f, 18f), true), 5);
    }

    // A straight piece: root at the origin, path from its entry connector (child 1) to its exit (child 0)
    // in steps of 5 units of its own space.
    private static SceneObject Piece(string name, float entryZ, float length, float exitYaw = 0f, float scaleZ = 1f, bool body = false)
    {
        var root = new SceneObject(name);
        root.Transform.LocalScale = new Vector3(1f, 1f, scaleZ);
        // The length is in world units and the connectors are in local ones, hence the division:
        // Stretched runs from -2 to -2 + 10 / 2 = 3, which the scale turns back into 10.
        float exitZ = entryZ + (length / scaleZ);
        var exit = new SceneObject("Exit");
        exit.Transform.SetParent(root.Transform, false);
        exit.Transform.LocalPosition = new Vector3(0f, 0f, exitZ);
        exit.Transform.LocalRotation = Rotations.Euler(0f, exitYaw, 0f);
        var entry = new SceneObject("Entry");
        entry.Transform.SetParent(root.Transform, false);
        entry.Transform.LocalPosition = new Vector3(0f, 0f, entryZ);

        var path = root.AddComponent<PathSpline>();
        path.Smooth = false;
        var points = new List<Vector3>();
        // The small margin keeps the last point when rounding puts z just past the exit. The local
        // length must be a multiple of 5, or the path would stop short of the exit.
        for (float z = entryZ; z <= exitZ + 1e-3f; z += 5f)
        {
            points.Add(new Vector3(0f, 0f, z));
        }

        path.LocalPoints = points;
        // The trigger carries the piece's name, which lets the test check the order of triggers on
        // the joined path.
        path.AddTriggerGroup().Add(0.5, name);
        var platform = root.AddComponent<PlatformScript>();
        platform.splineComputer = path;
        if (body)
        {
            var held = new SceneObject("Body");
            held.Transform.SetParent(root.Transform, false);
            held.AddComponent<BoxCollider>();
            var rb = held.AddComponent<RigidBody>();
            rb.IsKinematic = true;
            platform.rbsToActivateWhenReady = new() { rb };
        }

        return root;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
