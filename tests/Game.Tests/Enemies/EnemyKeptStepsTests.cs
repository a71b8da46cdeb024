using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Enemies;

/// <summary>
/// An enemy's flash, hit stop, speed ramp and knock-back run in steps and handles made with the enemy
/// and started again by every hit: a run started over a running or finished one must go frame by frame
/// as the first run of a new enemy does, with nothing of the last run left.
/// </summary>
public sealed class EnemyKeptStepsTests : EnemyFixture
{
    private sealed class Recording : EnemyClassic
    {
        public float LastFlash = float.NaN;

        public override void ApplyEffect(float lerpVal) => LastFlash = lerpVal;
    }

    private Recording Make(string name)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var e = obj.AddComponent<Recording>();
        e.countActive = false;
        e.flashEffectDuration = 0.3f;
        e.enemyRb = obj.AddComponent<RigidBody>();
        e.enemyRb.UseGravity = false;
        e.enemyCol = obj.AddComponent<CapsuleCollider>();
        obj.SetActive(true);
        return e;
    }

    private static string Snapshot(Recording e) =>
        $"flash {e.LastFlash} stop {e.isStopping} pushed {e.isPushedBack} mlp {e.SpeedMultiplier} speed {e.currentSpeed}";

    public enum Run
    {
        Hit,
        Walk,
        PushBack,
    }

    private static void Start(Recording e, Run run)
    {
        switch (run)
        {
            case Run.Hit:
                e.GetHit();
                break;
            case Run.Walk:
                e.StartWalking(new Vector2(1f, 3f), 0.4f);
                break;
            default:
                e.PushBack(true, Vector3.UnitZ);
                break;
        }
    }

    [Theory]
    [InlineData(Run.Hit, 5)]
    [InlineData(Run.Hit, 90)]
    [InlineData(Run.Walk, 10)]
    [InlineData(Run.Walk, 60)]
    [InlineData(Run.PushBack, 3)]
    [InlineData(Run.PushBack, 45)]
    [InlineData(Run.PushBack, 120)]
    public void ARunStartedAgainGoesAsANewEnemysFirst(Run run, int framesBefore)
    {
        var fresh = Make("fresh");
        var again = Make("again");
        Frames(2);
        fresh.SetWalkForward(Vector3.UnitZ);
        again.SetWalkForward(Vector3.UnitZ);
        Start(again, run);
        var handles = (again.flashRoutine, again.stopRoutine, again.speedRoutine, again.pushBackRoutine);
        Frames(framesBefore);

        Start(fresh, run);
        Start(again, run);
        Assert.Equal(Snapshot(fresh), Snapshot(again));
        for (int i = 0; i < 150; i++)
        {
            Frames(1);
            Assert.Equal(Snapshot(fresh), Snapshot(again));
        }

        // The second run went in the handles of the first.
        Assert.Equal(handles, (again.flashRoutine, again.stopRoutine, again.speedRoutine, again.pushBackRoutine));
        Assert.False(again.isPushedBack || again.isStopping);
    }
}
