/*
 * Plays the BossLimb template from the content library and checks how damage to a limb turns into
 * lost health, a cut, a change of gait or the death of the boss. Spawn wakes the boss and returns
 * its limb controller and character; Limb then finds a limb by bone, and tests damage it directly
 * or fire a physical arrow with ShootAt. Cuts show up in the puppet, the renderers and the walker
 * over the next frames, so tests step the rig before they look. The game state matters too, since
 * arrows hurt limbs only in the climax.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Enemies;

/// <summary>The shipped limb boss: health texts, pooled limbs, cut limbs, legs and crawling, death, arrows and broken records.</summary>
public sealed class LimbBossTests : IDisposable
{
    private readonly RagdollFixture _rig = new();
    private readonly GameStatesController _states;

    public LimbBossTests()
    {
        _states = new SceneObject("States").AddComponent<GameStatesController>();
        // Arrows do damage in this state, so it is the default; the arrow theory sets another one
        // before it spawns the boss.
        _states.CurrentState = GameStatesController.State.FPS;
        // The name lets a test recognise a cut limb by its renderer's material.
        _rig.Tunables.notHoldingMat = new Material { Name = "Severed" };
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Instantiates the boss under an inactive holder, so that spoil can alter its records before
    /// any of it wakes. The two frames let start-up finish, and the half turn makes the boss face
    /// -Z, the side ShootAt fires from.
    /// </summary>
    private (EnemyBossLimbController Body, EnemyBoss Boss) Spawn(Action<EnemyBossLimbController>? spoil = null)
    {
        var holder = new SceneObject("Holder");
        holder.SetActive(false);
        var obj = EngineObject.Instantiate(RagdollFixture.Library.GetTemplate("BossLimb"), new Vector3(0f, 0f, 20f), Rotations.Euler(0f, 180f, 0f), holder.Transform);
        var body = obj.GetComponent<EnemyBossLimbController>()!;
        spoil?.Invoke(body);
        holder.SetActive(true);
        _rig.Frames(2);
        return (body, body.enemyChar!);
    }

    /// <summary>
    /// Goes from bone to muscle to the record under that muscle's index. It throws if the muscle
    /// has no record, so it is no use for a limb whose record a test removed.
    /// </summary>
    private static EnemyBossLimb Limb(EnemyBossLimbController body, HumanBone bone) =>
        body.limbToRenderers[body.enemyChar!.enemyPuppet!.FindMuscle(bone)!.Index].limb!;

    /// <summary>An arrow body flying at <paramref name="target"/> from 3 units in front of it.</summary>
    private BulletInGame ShootAt(Vector3 target)
    {
        var obj = new SceneObject("Arrow") { Layer = 8 };
        obj.Transform.Position = target + new Vector3(0f, 0f, -3f);
        obj.AddComponent<SphereCollider>().Radius = 0.05f;
        var rb = obj.AddComponent<RigidBody>();
        rb.UseGravity = false;
        // The ball is only 0.1 across and flies at 15 units a second, so checks at separate
        // positions could miss a thin part.
        rb.ContinuousDetection = true;
        var arrow = obj.AddComponent<BulletInGame>();
        arrow.rb = rb;
        arrow.BulletTemplate = new BulletInMagazine(2, BulletTags.None);
        // Covers the 3 units to the target in 0.2 s; step at least that long before checking for a
        // hit.
        rb.Velocity = new Vector3(0f, 0f, 15f);
        return arrow;
    }

    /// <summary>
    /// Whole tenths, with the rest dropped: 95 shows 9, 95 - 10 = 85 shows 8, 5 shows 0, and 19 - 9
    /// = 10 shows 1.
    /// </summary>
    [Theory]
    [InlineData(95, 0, "9")]
    [InlineData(95, 10, "8")]
    [InlineData(5, 0, "0")]
    [InlineData(19, 9, "1")]
    public void ALimbShowsATenthOfItsHealthTruncated(int health, int damage, string shown)
    {
        var (body, _) = Spawn();
        var arm = Limb(body, HumanBone.LeftUpperArm);
        arm.SetHealth(health);
        if (damage > 0)
        {
            arm.GetDamaged(damage);
        }

        Assert.Equal(shown, arm.text!.Text);
    }

    [Fact]
    public void APooledLimbLowersItsOwnerWhoDiesWhenThePoolIsEmptyEvenIfTheMemberLives()
    {
        var (body, boss) = Spawn();
        var hips = Limb(body, HumanBone.Hips);
        var chest = Limb(body, HumanBone.Chest);
        Assert.Contains(hips, chest.otherLimbsToHealth);
        int pool = chest.health;
        Assert.Equal(34, pool);

        // The 12 comes off both limbs: the chest goes from 34 to 22 and the hips are left with 2.
        hips.GetDamaged(12);
        Assert.Equal(pool - 12, chest.health);
        Assert.Equal(2, hips.health);
        // Takes the remaining 22, so the chest is cut although the hips still have health.
        chest.GetDamaged(pool - 12);
        Assert.True(chest.isSevered);
        Assert.False(hips.isSevered);
        _rig.Frames(3);
        Assert.True(boss.isDead, "cutting the chest takes the head, which kills the boss");
    }

    [Fact]
    public void LimbsThatPoolEachOtherTakeADamageOnceEach()
    {
        var (body, _) = Spawn();
        // Wires damage and health updates both ways, so a hit on one limb comes back to it through
        // the other. Each must lose 3 once, not 6, and the calls must not go round without end.
        var a = Limb(body, HumanBone.LeftLowerArm);
        var b = Limb(body, HumanBone.RightLowerArm);
        a.otherLimbsToHealth.Add(b);
        b.otherLimbsToHealth.Add(a);
        a.getDamaged += b.GetDamaged;
        b.getDamaged += a.GetDamaged;
        a.onHealthUpdate += b.OnHealthUpdate;
        b.onHealthUpdate += a.OnHealthUpdate;
        int ha = a.health, hb = b.health;
        a.GetDamaged(3);
        Assert.Equal(ha - 3, a.health);
        Assert.Equal(hb - 3, b.health);
    }

    [Fact]
    public void LosingOneLegLimpsLosingBothCrawlsAndAFurtherLegCutStartsTheCrawlAgain()
    {
        var (body, boss) = Spawn();
        var walker = boss.userControlAI!;
        // Far more than the limb's health, so one blow cuts it.
        Limb(body, HumanBone.LeftLowerLeg).GetDamaged(1000);
        _rig.Frames(2);
        Assert.Equal(-1f, walker.legVal);
        Assert.True(body.leftLegRemoved);
        _rig.Seconds(0.7f);
        // Enough time for a full crawl to have blended in, yet one lost leg only changes legVal.
        Assert.Equal(0f, walker.crawling);

        Limb(body, HumanBone.RightLowerLeg).GetDamaged(1000);
        _rig.Frames(4);
        Assert.True(body.rightLegRemoved);
        // The crawl is a ramp from 0 to 1: barely begun after four frames, about half after a
        // further 0.3 s, and complete 0.4 s later.
        Assert.InRange(walker.crawling, 0.01f, 0.1f);
        _rig.Seconds(0.3f);
        Assert.InRange(walker.crawling, 0.4f, 0.7f);
        _rig.Seconds(0.4f);
        Assert.Equal(1f, walker.crawling);

        // The puppet tells of a cut once; a second report of the same muscle changes nothing.
        var shin = boss.enemyPuppet!.FindMuscle(HumanBone.RightLowerLeg)!;
        body.OnMuscleDisconnected(shin);
        Assert.Equal(1f, walker.crawling);

        // The thigh was still attached after its shin was cut. Losing it drops the blend from 1 to
        // near 0 and the ramp runs again.
        Limb(body, HumanBone.LeftUpperLeg).GetDamaged(1000);
        _rig.Frames(4);
        Assert.InRange(walker.crawling, 0.01f, 0.1f);
        Assert.False(boss.isDead);
    }

    [Fact]
    public void ACutLimbTurnsGreyDropsWithItsChildrenAndVanishesWhileTheyStay()
    {
        var (body, boss) = Spawn();
        var upper = Limb(body, HumanBone.LeftUpperArm);
        var lower = Limb(body, HumanBone.LeftLowerArm);
        // Renderers are found through the muscle index, the key that limbToRenderers uses.
        var lowerRenderer = body.limbToRenderers[lower.colBroadcaster!.MuscleIndex].rends[0];
        var upperRenderer = body.limbToRenderers[upper.colBroadcaster!.MuscleIndex].rends[0];
        var cut = new List<string>();
        boss.enemyPuppet!.MuscleDisconnected += m => cut.Add(m.Name);

        upper.GetDamaged(1000);
        _rig.Frames(5);
        // The puppet reports the limb that was hit first and then the child that goes with it.
        Assert.Equal(["LeftUpperArm", "LeftLowerArm"], cut);
        Assert.True(lower.isSevered);
        Assert.Equal("Severed", lowerRenderer.SharedMaterials[0].Name);
        // The forearm stays visible in the severed material, while the upper arm that took the
        // damage is hidden and switched off.
        Assert.True(lowerRenderer.Enabled);
        Assert.False(upperRenderer.Enabled);
        Assert.False(upper.SceneObject.ActiveSelf);
        Assert.False(lower.text!.SceneObject.ActiveSelf);
        Assert.False(boss.isDead);
    }

    [Fact]
    public void CuttingTheHeadSeversTheCoreKillsTheBossOnceAndStopsItsWalkAndAttacks()
    {
        var (body, boss) = Spawn();
        int deaths = 0;
        boss.onDie += _ => deaths++;
        // Gives the boss someone to walk to; the target set here must be cleared again by its
        // death.
        new SceneObject("Shooter").AddComponent<PlayerShooter>();
        boss.StartWalking();
        Assert.NotNull(boss.userControlAI!.moveTarget);

        Limb(body, HumanBone.Head).GetDamaged(1000);
        _rig.Frames(4);
        Assert.Equal(1, deaths);
        Assert.True(boss.isDead);
        // Cutting the head takes the core with it, though the hips themselves were not hit.
        Assert.True(Limb(body, HumanBone.Hips).isSevered);
        Assert.Null(boss.userControlAI.moveTarget);
        Assert.False(boss.userControlAI.canAttack);
        Assert.Equal(PuppetState.Dead, boss.enemyPuppet!.State);
        // A second call must not tell the listeners again.
        boss.Die();
        Assert.Equal(1, deaths);
    }

    [Theory]
    [InlineData(GameStatesController.State.FPS, true)]
    [InlineData(GameStatesController.State.Runner, false)]
    public void AnArrowDamagesTheLimbItMeetsOnlyInTheClimaxAndTheFirstOneShowsEveryHealth(GameStatesController.State state, bool damages)
    {
        _states.CurrentState = state;
        var (body, _) = Spawn();
        var chest = Limb(body, HumanBone.Chest);
        var head = Limb(body, HumanBone.Head);
        int health = chest.health;
        // Health texts start hidden. The head's text is watched although the chest is shot,
        // because the first damaging arrow reveals them on all limbs.
        Assert.False(head.text!.SceneObject.ActiveSelf);

        ShootAt(chest.Transform.Position + new Vector3(0f, 0.15f, 0f));
        _rig.Frames(20);
        Assert.Equal(damages, chest.health < health);
        Assert.Equal(damages, head.text.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AContactOnAMuscleWithoutARecordDoesNothing()
    {
        // Drops the chest's record before the boss wakes; the check below confirms that index 1
        // really is the chest.
        var (body, _) = Spawn(b => b.muscleToRends.RemoveAll(r => r.mIndex == 1));
        var chest = body.enemyChar!.enemyPuppet!.FindMuscle(HumanBone.Chest)!;
        Assert.False(body.limbToRenderers.ContainsKey(chest.Index));
        ShootAt(chest.Transform.Position + new Vector3(0f, 0.15f, 0f));
        _rig.Frames(20);
        Assert.Empty(_rig.Logs.Errors);
        // The texts staying hidden shows that the contact did not count as a first hit.
        Assert.All(body.muscleToRends, r => Assert.False(r.limb!.text!.SceneObject.ActiveSelf));
    }

    [Theory]
    [InlineData("unknown", "muscleToRends[3].mIndex")]
    [InlineData("core", "no record of muscle 0")]
    public void ABossWithABrokenRecordIsLeftOutWithOneErrorAndItsGroupEnds(string fault, string expected)
    {
        _rig.Logs.Expect("BossLimb");
        var group = new SceneObject("Group").AddComponent<EnemyGroup>();
        group.initType = EnemyGroup.InitType.Start;
        group.spawnCollectible = false;
        // One fault points a record at muscle 40, which the puppet does not have; the other
        // removes the record of the core, muscle 0.
        var (body, boss) = Spawn(b =>
        {
            if (fault == "unknown")
            {
                b.muscleToRends[3].mIndex = 40;
            }
            else
            {
                b.muscleToRends.RemoveAt(0);
            }

            // Listed while the boss is still inactive, so the group already holds it when the
            // broken record is found.
            group.bosses.Add(b.GetComponentInChildren<EnemyBoss>(true)!);
        });

        _rig.Frames(10);
        var errors = _rig.Logs.Errors;
        Assert.Single(errors);
        Assert.Contains("BossLimb", errors[0]);
        Assert.Contains(expected, errors[0]);
        Assert.False(body.SceneObject.ActiveSelf);
        // A boss that is left out counts as dead, otherwise its group would wait for a fight that
        // cannot happen.
        Assert.True(boss.isDead);
        Assert.True(group.AllEnemiesDead);
    }
}
