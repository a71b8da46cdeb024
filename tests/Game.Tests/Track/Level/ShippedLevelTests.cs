using System.Numerics;
using Fletchline.Engine;
using Fletchline.Engine.Content;

namespace Fletchline.Game.Tests.Track.Level;

/// <summary>The shipped level object and pieces build a ridable track for normal, boss and bonus levels.</summary>
public sealed partial class ShippedLevelTests
{
    // Matrix indices of the eight normal levels (boss levels at 3, 7, 11; the bonus level at 10).
    public static readonly TheoryData<int, int> NormalLevels = new()
    {
        { 0, 0 }, { 1, 1 }, { 2, 2 }, { 4, 3 }, { 5, 4 }, { 6, 5 }, { 8, 6 }, { 9, 7 },
    };

    // Levels 1 to 12 by their stored level count; the bonus level 11 has no gate of its own.
    public static readonly TheoryData<int> LevelsTwoToTwelve = new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 11 };

    [Theory]
    [InlineData(0, "PieceHexEasy", 2, 2)]
    [InlineData(3, "PieceBossCount", 2, 3)]
    [InlineData(10, "PieceGuardedChest", 1, 0)]
    public void AShippedLevelStandsAsOneJoinedTrackClosedByItsEnds(int levelCount, string beforeEnd, int trackGroups, int endGroups)
    {
        using var level = new ShippedLevelFixture(levelCount);
        var root = level.Root;
        Assert.Equal("PieceStart(Clone)", root.GetChild(0).SceneObject.Name);
        Assert.Equal(beforeEnd + "(Clone)", root.GetChild(root.ChildCount - 2).SceneObject.Name);
        Assert.Equal("PieceLevelEnd(Clone)", root.GetChild(root.ChildCount - 1).SceneObject.Name);
        Assert.Equal(levelCount % 4 == 3 || levelCount == 10, level.Levels.isBossLevel);
        level.AssertJoined();

        // The level's own enemies: groups on its track pieces; a hex field opens with the climax group and
        // the first-person group, a boss arena adds the boss's group, a bonus level has none of them (its
        // guarded chest has a track group).
        Assert.Equal(trackGroups, level.OwnGroups().Count);
        var lastOwn = root.GetChild(root.ChildCount - 2);
        Assert.Equal(endGroups, lastOwn.GetComponentsInChildren<EnemyGroupLevelEnd>(true).Count);

        // The bonus level's chest is guarded by its own track group: the guard's fall opens it.
        var chests = lastOwn.GetComponentsInChildren<ChestHolder>(true);
        Assert.Equal(beforeEnd == "PieceGuardedChest" ? 1 : 0, chests.Count);
        if (chests.Count == 1)
        {
            Assert.Same(level.OwnGroups().Single(), chests[0].group);
            chests[0].group!.AllDead();
            Assert.True(chests[0].isOpened);
        }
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
        // The pieces plus the hex piece (its climax section and field are 116 long on the first levels); the
        // flow pieces add about 30 to each, and the set pieces from level 6 on up to 20 more.
        Assert.InRange(beforeEnd, 200f, 340f);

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
        gatesAndPickups += level.OwnGates().Count;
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

    [Theory]
    [InlineData(12, 3, 8)]
    [InlineData(13, 3, 8)]
    [InlineData(20, 3, 8)]
    public void PastTheEighthNormalLevelTheListWrapsOverItsLaterEntries(int levelCount, int from, int to)
    {
        using var level = new ShippedLevelFixture(levelCount);
        Assert.False(level.Levels.isBossLevel);
        Assert.InRange(level.CurrentLevel.GetComponent<LevelMatrixHolder>()!.lastIndex, from, to - 1);
        level.AssertJoined();
        level.AssertQuiet();
    }

    [Theory]
    [MemberData(nameof(LevelsTwoToTwelve))]
    public void EveryNormalAndBossLevelFromLevelTwoHasANewGate(int levelCount)
    {
        using var level = new ShippedLevelFixture(levelCount);
        Assert.NotEmpty(level.OwnGates());
        level.AssertQuiet();
    }

    [Fact]
    public void EveryKindOfNewGateAppearsByLevelEightAndWallsGetHarderAsLevelsRise()
    {
        var kinds = new HashSet<string>();
        var hardest = new List<(int Level, int Hits)>();
        for (int levelCount = 0; levelCount < 12; levelCount++)
        {
            using var level = new ShippedLevelFixture(levelCount);
            foreach (var gate in level.OwnGates())
            {
                if (levelCount < 8)
                {
                    kinds.Add(gate.GetType().Name);
                }
            }

            // A wall's hits for an arrow of damage 1: its own health, or the health sized from such arrows.
            int most = 0;
            foreach (var wall in level.OwnComponents<GateBlocker>())
            {
                var enemies = Singleton<EnemyController>.I!;
                most = Math.Max(most, wall.initOnStart ? wall.startHealth : GateBlocker.SizedHealth(enemies.blockerCountConstant, 1f));
            }

            if (most > 0)
            {
                hardest.Add((levelCount + 1, most));
            }
        }

        Assert.Equal(
            new[] { "GateMoney", "GateMover", "PowerUpHitFrequencyGate", "PowerUpHitMultipleShootGate", "PowerUpMultipleShootFiller", "PowerUpProgressiveBowUpgrade" },
            kinds.Order(StringComparer.Ordinal));
        string all = string.Join(", ", hardest);
        Assert.True(hardest.Count >= 5, all);
        for (int i = 1; i < hardest.Count; i++)
        {
            Assert.True(hardest[i].Hits >= hardest[i - 1].Hits, $"the walls get easier at level {hardest[i].Level}: {all}");
        }

        Assert.True(hardest[^1].Hits >= 2 * hardest[0].Hits, all);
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
        /// <param name="gateTilt">The game scene's gate tilt switch, which gates copy when they are made.</param>
        public ShippedLevelFixture(int levelCount, bool gateTilt = false)
        {
            ObjectPooler.PoolDictionary.Clear();
            var library = new ContentLibrary(RepoPaths.Content, typeof(GameStatesController).Assembly);
            Prefs.SetInt("LevelCount", levelCount);
            if (gateTilt)
            {
                new SceneObject("Variables").AddComponent<GameVariablesController>().dynamicGateAngle = true;
            }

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
            new SceneObject("DartVariables").AddComponent<GlobalDartVariables>();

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

        /// <summary>Components of a kind on the start piece and the level's own pieces, not on the common end piece.</summary>
        public List<T> OwnComponents<T>()
            where T : class
        {
            var found = new List<T>();
            for (int i = 0; i < Root.ChildCount - 1; i++)
            {
                found.AddRange(Root.GetChild(i).GetComponentsInChildren<T>(true));
            }

            return found;
        }

        /// <summary>The new gates of the level's own pieces: walled, levelled and filled gates, money gates and gate movers.</summary>
        public List<Component> OwnGates()
        {
            var gates = new List<Component>();
            gates.AddRange(OwnComponents<PowerUpHitGuardedGate>());
            gates.AddRange(OwnComponents<GateMoney>());
            gates.AddRange(OwnComponents<GateMover>());
            return gates;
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
