/*
 * Checks the climax plate by placing a runner on the track and stepping a bow rig frame by frame.
 * Plate builds the end point, label and plate and starts the follow; RunnerToLeft then moves the
 * runner so that the plate is a chosen distance from the end. The tests read back the label and
 * multiplier, the volley the bow fires when the ride ends, and the range given to the climax
 * group. The rig and runner are shared by the helpers, and the completed climax count passes
 * through Prefs.
 */
using System.Numerics;
using Fletchline.Engine;
using Fletchline.Game.Tests.Combat;

namespace Fletchline.Game.Tests.Track.End;

/// <summary>
/// The climax multiplier plate with a real bow: its label along the ride, the volley it makes the bow
/// fire when the ride ends at the end point or at the climax group, and the count of completed climaxes.
/// </summary>
public sealed class ClimaxPlateTests : IDisposable
{
    private const float PlateZ = 10f;
    private const float EndZ = 80f;
    private const float Lead = 5f;

    private readonly BowFixture _rig = new();
    private readonly Transform _runner = new SceneObject("Runner").Transform;

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The object stays inactive until its fields are set, so the plate never wakes half wired. The
    /// runner starts Lead behind the plate, and StartFollow comes last, once both are in place.
    /// </summary>
    private FollowerClimaxNumerator Plate(EnemyGroupLevelEnd? group = null)
    {
        var end = new SceneObject("End").Transform;
        end.Position = new Vector3(0f, 0f, EndZ);
        var obj = new SceneObject("Plate");
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(0f, 0.1f, PlateZ);
        var text = new SceneObject("Text").AddComponent<WorldText>();
        text.Transform.SetParent(obj.Transform, false);
        var plate = obj.AddComponent<FollowerClimaxNumerator>();
        plate.endPoint = end;
        plate.numeratorText = text;
        plate.climaxEnemyGroup = group;
        obj.SetActive(true);
        _runner.Position = new Vector3(0f, 0f, PlateZ - Lead);
        plate.StartFollow(_runner);
        return plate;
    }

    private void RunnerToLeft(float left)
    {
        // Subtracting Lead puts the plate, not the runner, at the wanted distance: 35 left means
        // runner at 40 and plate at 45.
        _runner.Position = new Vector3(0f, 0f, EndZ - left - Lead);
        _rig.Frames(1);
    }

    [Fact]
    public void TheLabelCountsUpAsTheDistanceLeftShrinks()
    {
        var plate = Plate();
        // The whole ride is 70 long, and the cases fit one step per 10 travelled: 61 left is 9
        // travelled, still 1x, while 59 left is 11 travelled, so 2x.
        var cases = new (float Left, string Label)[] { (70f, "1x"), (61f, "1x"), (59f, "2x"), (35f, "4x"), (5f, "7x"), (0f, "8x") };
        foreach (var (left, label) in cases)
        {
            RunnerToLeft(left);
            Assert.Equal(label, plate.numeratorText!.Text);
            Assert.Equal(EndZ - left, plate.Transform.Position.Z, 3);
        }

        // Once at the end point the plate stops riding with the runner.
        RunnerToLeft(-10f);
        Assert.Equal(EndZ, plate.Transform.Position.Z, 3);
        Assert.Equal(8, plate.currentMultiplier);
    }

    [Theory]
    [InlineData(true, 35f, 4, 0)]
    [InlineData(false, 0f, 8, 1)]
    public void TheRideEndFiresTheMultipliedVolleyOnceAndOnlyTheEndPointCountsAClimax(bool pushBack, float left, int multiplier, int counted)
    {
        _rig.Fill(0);
        var bow = _rig.EquipRunBow();
        _rig.Seconds(0.5f);
        _rig.Multi.SetArrowCount(2);
        _rig.States.CurrentState = GameStatesController.State.FPS;
        _rig.Changer.Equip(bow, true);
        _rig.Seconds(0.3f);

        var plate = Plate();
        RunnerToLeft(60f);
        RunnerToLeft(left);
        if (pushBack)
        {
            plate.HitPeople();
        }

        Assert.Equal(multiplier, plate.currentMultiplier);
        Assert.False(bow.canShoot);
        int shots = _rig.Magazine.shotCount;
        int most = 0;
        // The arrow count is sampled before each frame, so its peak is kept up to the shot. The
        // 480-frame limit makes a bow that never fires fail the test instead of hanging it.
        for (int k = 0; k < 60 * 8 && _rig.Magazine.shotCount == shots; k++)
        {
            most = Math.Max(most, bow.sack!.spawnedBullets.Count);
            _rig.Frames(1);
        }

        Assert.Equal(shots + 1, _rig.Magazine.shotCount);
        // Two arrows per shot times the multiplier: 8 when pushed back at 4x, 16 at the end point
        // with 8x. The whole volley adds one to shotCount.
        Assert.Equal(2 * multiplier, most);
        Assert.Equal(multiplier, bow.climaxMultiplier);
        Assert.False(plate.SceneObject.ActiveSelf);

        // A late push-back (or a second end) starts no second volley.
        plate.HitPeople();
        _rig.Seconds(3f);
        Assert.True(bow.canShoot);
        Assert.Equal(shots + 1, _rig.Magazine.shotCount);
        Assert.Equal(counted, Prefs.GetInt(FollowerClimaxNumerator.CompletedClimaxCountKey, 0));
    }

    [Theory]
    [InlineData(0, 1, 10)]
    [InlineData(1, 4, 16)]
    [InlineData(7, 4, 16)]
    public void TheClimaxGroupTakesTheRangeOfTheCompletedClimaxesAndTheLastBeyondTheList(int stored, int min, int max)
    {
        // A table of climax counts only: it says once that it has no levels.
        _rig.Logs.Expect("Level table 'Table':");
        var table = new SceneObject("Table").AddComponent<LevelMatrixHolder>();
        table.climaxMinMaxCounts = new List<IntPair> { new(1, 10), new(4, 16) };
        // The count must be stored before the plate is built, as the range is checked with no
        // frame in between. Stored 1 picks the second pair, and 7 falls back to that same last
        // pair.
        Prefs.SetInt(FollowerClimaxNumerator.CompletedClimaxCountKey, stored);
        var groupObj = new SceneObject("Climax group");
        groupObj.SetActive(false);
        var group = groupObj.AddComponent<EnemyGroupLevelEnd>();

        var plate = Plate(group);
        Assert.Equal(new Vector2(min, max), group.countInterval);
        Assert.Equal(stored, plate.completedClimaxCount);
    }
}
