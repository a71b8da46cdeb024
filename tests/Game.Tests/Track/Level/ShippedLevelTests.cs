using System.Numerics;
using Fletchline.Engine;
using Fletchline.Engine.Content;

namespace Fletchline.Game.Tests.Track.Level;

/// <summary>The shipped level object and pieces build a ridable track for a normal, a boss and a bonus level.</summary>
public sealed class ShippedLevelTests
{
    [Theory]
    [InlineData(0, "PieceHexEasy", 2)]
    [InlineData(3, "PieceBossArena", 1)]
    [InlineData(10, "PieceStraightC", 0)]
    public void AShippedLevelStandsAsOneJoinedTrackClosedByItsEnds(int levelCount, string beforeEnd, int trackGroups)
    {
        using var rt = new EngineRuntime(new EngineOptions { Seed = 1, LogToConsole = false });
        ObjectPooler.PoolDictionary.Clear();
        var errors = new List<string>();
        void OnLine(LogLevel level, string text)
        {
            if (level >= LogLevel.Error)
            {
                errors.Add(text);
            }
        }

        Log.LineWritten += OnLine;
        try
        {
            var library = new ContentLibrary(Path.Combine(Fletchline.Game.Tests.Cycle.CycleGame.RepoRoot(), "content"), typeof(GameStatesController).Assembly);
            Prefs.SetInt("LevelCount", levelCount);
            var managerObj = new SceneObject("LevelManager");
            managerObj.SetActive(false);
            var levels = managerObj.AddComponent<LevelManager>();
            managerObj.AddComponent<LevelPrefabsProvider>();
            levels.levelTemplate = library.GetTemplate("TrackLevel");
            levels.startTemplate = library.GetTemplate("PieceStart");
            levels.endTemplate = library.GetTemplate("PieceLevelEnd");
            managerObj.SetActive(true);
            new SceneObject("Timers").AddComponent<UtilityRoutines>();
            new SceneObject("Enemies").AddComponent<EnemyController>();
            var runnerObj = new SceneObject("Player");
            var follower = runnerObj.AddComponent<PathFollower>();
            runnerObj.AddComponent<PlayerMovementController>().splineFollower = follower;
            new SceneObject("States").AddComponent<GameStatesController>();
            for (int i = 0; i < 40; i++)
            {
                rt.Frame(1f / 60f);
            }

            var level = levels.CurrentLevel!;
            Assert.True(level.isLevelBuilt);
            Assert.Null(level.GetComponent<LevelMatrixHolder>()!.TableError);
            var root = level.levelParent!;
            Assert.Equal("PieceStart(Clone)", root.GetChild(0).SceneObject.Name);
            Assert.Equal(beforeEnd + "(Clone)", root.GetChild(root.ChildCount - 2).SceneObject.Name);
            Assert.Equal("PieceLevelEnd(Clone)", root.GetChild(root.ChildCount - 1).SceneObject.Name);
            Assert.Equal(levelCount % 4 == 3 || levelCount == 10, levels.isBossLevel);

            float summed = 0f;
            for (int i = 1; i < root.ChildCount; i++)
            {
                var exit = root.GetChild(i - 1).GetChild(0).Position;
                var entry = root.GetChild(i).GetChild(1).Position;
                Assert.True(Vector3.Distance(exit, entry) < 1e-4f, $"piece {i} enters at {entry}, the previous exits at {exit}");
                summed += root.GetChild(i).GetComponent<LevelGenerationElement>()!.splineComputer!.Length;
            }

            var joined = level.currentSplineComputer!;
            Assert.Same(joined, follower.Path);
            Assert.Equal(summed + 20f, joined.Length, 2);
            Assert.Equal(root.GetChild(root.ChildCount - 1).GetChild(0).Position, joined.GetPoint(joined.PointCount - 1));

            // The level's own enemies: groups on its track pieces, the big crowd in a boss arena.
            int groups = 0;
            for (int i = 0; i < root.ChildCount - 2; i++)
            {
                groups += root.GetChild(i).GetComponentsInChildren<EnemyGroup>(true).Count;
            }

            Assert.Equal(trackGroups, groups);
            var lastOwn = root.GetChild(root.ChildCount - 2);
            Assert.Equal(beforeEnd == "PieceBossArena" ? 1 : 0, lastOwn.GetComponentsInChildren<EnemyGroupLevelEnd>(true).Count);
        }
        finally
        {
            Log.LineWritten -= OnLine;
        }

        Assert.Empty(errors);
    }
}
