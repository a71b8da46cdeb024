/*
 * Runs the combat rigs through real content rather than hand-built objects. One test boots a
 * headless host in developer mode on scene 2, clicks on a ragdoll's chest through scripted input,
 * and follows the arrow until it sticks. The other needs no scene: it clones a limb template,
 * rewires two limbs into a loop and hits one of them. Both end by reading how firmly the muscles
 * are still pinned.
 */
using System.Numerics;
using Fletchline.Engine;
using Fletchline.Engine.Hosting;

namespace Fletchline.Game.Tests.Enemies;

/// <summary>The combat test rigs: their scene, the camera's test arrows, and the hit-reaction relations.</summary>
public sealed class CombatRigTests
{
    [Fact]
    public void TheRigSceneChecksItsPoolsAndAClickShootsATestArrowThatSticksInARagdollAndLoosensIt()
    {
        using var logs = new LogCapture();
        string data = GameFixture.NewDataDirectory();
        using (var host = new HeadlessHost(new HostOptions
        {
            ContentRoot = RepoPaths.Content,
            DataDirectory = data,
            Seed = 1,
            LogToConsole = false,
            DeveloperMode = true,
            FirstScene = 2,
            ComponentAssemblies = new[] { typeof(GameStatesController).Assembly },
        }))
        {
            Assert.True(host.Start());
            host.Step(30);
            Assert.Contains(logs.Lines, l => l.Text.Contains("Pool check", StringComparison.Ordinal));

            var blue = SceneObject.FindFirstOfType<CamArrowEnemy>()!;
            var chest = blue.puppet!.FindMuscle(HumanBone.Chest)!;
            // Aims slightly above the chest's centre and goes through the camera, because the
            // script presses in screen coordinates. One step must see the finger down before it is
            // released.
            var aim = Camera.Main!.WorldToScreenPoint(chest.Transform.Position + new Vector3(0f, 0.1f, 0f));
            host.Script.PressFinger(new Vector2(aim.X, aim.Y));
            host.Step();
            host.Script.ReleaseFinger();
            var arrow = SceneObject.FindFirstOfType<CamArrow>()!;
            Assert.True(host.StepUntil(() => arrow.isStuck, 60), "the test arrow never struck");
            Assert.True(arrow.Transform.IsChildOf(blue.Transform));
            Assert.True(blue.balanceBehaviour!.GetPinShare(chest.Index) < 0.95f, "the arrow did not loosen the muscle it struck");
        }

        // The host is disposed at the end of the block above, so nothing it ran still uses the
        // directory.
        Directory.Delete(data, true);
    }

    [Fact]
    public void AHitWalksRelationsThatLoopBackOnlyOnce()
    {
        using var rig = new RagdollFixture();
        var holder = new SceneObject("Holder");
        holder.SetActive(false);
        // Cloned under an inactive holder, so the relations below are in place before the rig
        // becomes active.
        var obj = EngineObject.Instantiate(RagdollFixture.Library.GetTemplate("RigLimbTest"), new Vector3(0f, 0f, 5f), Quaternion.Identity, holder.Transform);
        var upper = obj.Transform.Find("Puppet/Hips/Chest/LeftUpperArm")!.SceneObject.GetComponent<EnemyLimbTest>()!;
        var lower = obj.Transform.Find("Puppet/Hips/Chest/LeftUpperArm/LeftLowerArm")!.SceneObject.GetComponent<EnemyLimbTest>()!;

        // Each passes a hit on upwards to the other: a loop along the way hits travel.
        upper.limbEffectProps = [new EnemyLimbEffectProps { relation = RelationLevel.Up, limb = lower, pinWeightEffect = 0.5f }];
        lower.limbEffectProps = [new EnemyLimbEffectProps { relation = RelationLevel.Up, limb = upper, pinWeightEffect = 0.5f }];
        holder.SetActive(true);
        rig.Frames(2);

        upper.Hit(Vector3.UnitZ);
        // From a full weight of 1, the struck limb loses 0.5 and the relation passes on half of
        // that: 1 - 0.25 = 0.75. Another trip round the loop would push both values lower.
        Assert.Equal(0.5f, upper.targetPinWeight, 4);
        Assert.Equal(0.75f, lower.targetPinWeight, 4);
        rig.Frames(3);
        Assert.True(obj.GetComponent<BasicEnemy>()!.puppet!.Muscles[lower.muscleIndex].PinWeight < 1f);
    }
}
