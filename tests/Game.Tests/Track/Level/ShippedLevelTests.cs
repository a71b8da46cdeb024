using System.Numerics;
using Fletchline.Engine;
using Fletchline.Engine.Content;

namespace Fletchline.Game.Tests.Track.Level;

/// <summary>The shipped level object and pieces build a ridable track for normal, boss and bonus levels.</summary>
public sealed class ShippedLevelTests
{
    // Matrix indices of the twelve normal levels (boss levels at 3, 7, 11, 15; the bonus level at 10).
    public static readonly TheoryData<int, int> NormalLevels = new()
    {
        { 0, 0 }, { 1, 1 }, { 2, 2 }, { 4, 3 }, { 5, 4 }, { 6, 5 },
        { 8, 6 }, { 9, 7 }, { 12, 8 }, { 13, 9 }, { 14, 10 }, { 16, 11 },
    };

    [Theory]
    [InlineData(0, "PieceHexEasy", 2)]
    [InlineData(3, "PieceBossArena", 2)]
    [InlineData(10, "PieceStraightC", 0)]
    public void AShippedLevelStandsAsOneJoinedTrackClosedByItsEnds(int levelCount, string beforeEnd, int trackGroups)
    {
        using var level = new ShippedLevelFixture(levelCount);
        var root = level.Root;
        Assert.Equal("PieceStart(Clone)", root.GetChild(0).SceneObject.Name);
        Assert.Equal(beforeEnd + "(Clone)", root.GetChild(root.ChildCount - 2).SceneObject.Name);
        Assert.Equal("PieceLevelEnd(Clone)", root.GetChild(root.ChildCount - 1).SceneObject.Name);
        Assert.Equal(levelCount % 4 == 3 || levelCount == 10, level.Levels.isBossLevel);
        level.AssertJoined();

        // The level's own enemies: groups on its track pieces; a hex field or boss arena opens with the
        // climax group and the first-person group, a bonus level has neither.
        Assert.Equal(trackGroups, level.OwnGroups().Count);
        var lastOwn = root.GetChild(root.ChildCount - 2);
        Assert.Equal(beforeEnd.StartsWith("PieceStraight", StringComparison.Ordinal) ? 0 : 2, lastOwn.GetComponentsInChildren<EnemyGroupLevelEnd>(true).Count);
        level.AssertQuiet();
    }

    [Theory]
    [MemberData(nameof(NormalLevels))]
    public void EveryNormalLevelIsAJoinedTrackOfGatesAndEnemiesOfPlayableLength(int levelCount, int normalIndex)
    {
        using var level = new ShippedLevelFixture(levelCount);
        Assert.False(level.Levels.isBossLevel);
        Assert.Equal(normalIndex, level.CurrentLevel.GetComponent<LevelMatrixHolder>()!.lastIndex);
        level.AssertJoined();

        var root = level.Root;
        var track = level.CurrentLevel.currentSplineComputer!;
        float beforeEnd = track.Length - root.GetChild(root.ChildCount - 1).GetComponent<LevelGenerationElement>()!.splineComputer!.Length;
        // The pieces plus the hex piece (its climax section and field are 116 long on the first levels).
        Assert.InRange(beforeEnd, 200f, 300f);

        Assert.NotEmpty(level.OwnGroups());
        int gatesAndPickups = 0;
        for (int i = 0; i < root.ChildCount - 1; i++)
        {
            var piece = root.GetChild(i).SceneObject;
            gatesAndPickups += piece.GetComponentsInChildren<PowerUpDuo>(true).Count
                + piece.GetComponentsInChildren<PowerUpDuoSame>(true).Count
                + piece.GetComponentsInChildren<PowerUpHitCounterGate>(true).Count
                + piece.GetComponentsInChildren<PowerUpHitSideRelease>(true).Count
                + piece.GetComponentsInChildren<BoxStack>(true).Count;
        }

        Assert.True(gatesAndPickups > 0, "the level has no gate and no pickup");

        // Every pair stood its two gates up; numbered pairs only come as the level's only two pairs.
        var pairs = SceneObject.FindAllOfType<PowerUpDuo>();
        var indices = new List<int>();
        foreach (var pair in pairs)
        {
            Assert.True(pair.gate1 != null && pair.gate2 != null, $"pair '{pair.Name}' is missing a gate");
            Assert.True(pair.gate1!.ChildCount > 0 || pair.gate1.GetComponent<PowerUpHit>() != null, $"pair '{pair.Name}' gate 1 stayed an empty placeholder");
            indices.Add(pair.index);
        }

        if (indices.Exists(i => i != 0))
        {
            indices.Sort();
            Assert.Equal(new[] { 1, 2 }, indices);
        }

        level.AssertQuiet();
    }

    [Fact]
    public void NormalLevelsGetHarderSlowly()
    {
        var hits = new List<int>();
        foreach (var row in NormalLevels)
        {
            using var level = new ShippedLevelFixture((int)row[0]);
            int sum = 0;
            foreach (var group in level.OwnGroups())
            {
                foreach (var enemy in group.enemies)
                {
                    sum += enemy.count;
                }
            }

            hits.Add(sum);
        }

        string all = string.Join(", ", hits);
        for (int i = 1; i < hits.Count; i++)
        {
            Assert.True(hits[i] <= hits[i - 1] * 3 / 2, $"level {i + 1} jumps from {hits[i - 1]} to {hits[i]} hits: {all}");
        }

        Assert.True(hits[^1] >= 3 * hits[0], $"the last level is not much harder than the first: {all}");
    }

    /// <summary>
    /// The shipped level object built headless for one stored level count: its level manager, the
    /// power-up factory its gates ask, and every warning or error logged while it stood up.
    /// </summary>
    private sealed class ShippedLevelFixture : RuntimeFixture
    {
        public ShippedLevelFixture(int levelCount)
        {
            ObjectPooler.PoolDictionary.Clear();
            var library = new ContentLibrary(RepoPaths.Content, typeof(GameStatesController).Assembly);
            Prefs.SetInt("LevelCount", levelCount);
            var managerObj = new SceneObject("LevelManager");
            managerObj.SetActive(false);
            Levels = managerObj.AddComponent<LevelManager>();
            managerObj.AddComponent<LevelPrefabsProvider>();
            Levels.levelTemplate = library.GetTemplate("TrackLevel");
            Levels.startTemplate = library.GetTemplate("PieceStart");
            Levels.endTemplate = library.GetTemplate("PieceLevelEnd");
            managerObj.SetActive(true);
            EngineObject.Instantiate(library.GetTemplate("PowerUpFactory"));
            new SceneObject("Timers").AddComponent<UtilityRoutines>();
            new SceneObject("Grid").AddComponent<GridMerge>();
            new SceneObject("Enemies").AddComponent<EnemyController>();
            var runnerObj = new SceneObject("Player");
            Follower = runnerObj.AddComponent<PathFollower>();
            runnerObj.AddComponent<PlayerMovementController>().splineFollower = Follower;
            new SceneObject("States").AddComponent<GameStatesController>();

            // The build, then the gate placeholders, which choose once the whole track stands.
            Frames(60);

            CurrentLevel = Levels.CurrentLevel!;
            Assert.True(CurrentLevel.isLevelBuilt);
            Assert.Null(CurrentLevel.GetComponent<LevelMatrixHolder>()!.TableError);
        }

        public LevelManager Levels { get; }

        public LevelScript CurrentLevel { get; }

        public PathFollower Follower { get; }

        public Transform Root => CurrentLevel.levelParent!;

        /// <summary>Enemy groups on the start piece and the level's own pieces, not on the common end piece or in a boss arena.</summary>
        public List<EnemyGroup> OwnGroups()
        {
            var groups = new List<EnemyGroup>();
            for (int i = 0; i < Root.ChildCount - 1; i++)
            {
                foreach (var group in Root.GetChild(i).GetComponentsInChildren<EnemyGroup>(true))
                {
                    if (group is not EnemyGroupLevelEnd)
                    {
                        groups.Add(group);
                    }
                }
            }

            return groups;
        }

        /// <summary>Every entry sits on the previous exit, and the runner rides one path over all pieces.</summary>
        public void AssertJoined()
        {
            float summed = 0f;
            for (int i = 1; i < Root.ChildCount; i++)
            {
                var exit = Root.GetChild(i - 1).GetChild(0).Position;
                var entry = Root.GetChild(i).GetChild(1).Position;
                Assert.True(Vector3.Distance(exit, entry) < 1e-4f, $"piece {i} enters at {entry}, the previous exits at {exit}");
                summed += Root.GetChild(i).GetComponent<LevelGenerationElement>()!.splineComputer!.Length;
            }

            var joined = CurrentLevel.currentSplineComputer!;
            Assert.Same(joined, Follower.Path);
            Assert.Equal(summed + 20f, joined.Length, 2);
            Assert.Equal(Root.GetChild(Root.ChildCount - 1).GetChild(0).Position, joined.GetPoint(joined.PointCount - 1));
        }

        public void AssertQuiet() => Assert.True(Logs.Warnings.Count == 0, string.Join(" | ", Logs.Warnings));
    }
}
