using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Enemies;

/// <summary>
/// The shipped level played as in the window: Play, then a finger held in the middle fires arrows
/// down the track at the level's enemy groups. Their members must walk, take hits and fall apart as
/// ragdolls, with nothing but the missing effects pooler logged on the way.
/// </summary>
public sealed class EnemyContentInLevelTests
{
    [Fact]
    public void ArrowsHitTheLevelsEnemiesAndTheDeadFallAsRagdolls()
    {
        using var game = new GameFixture().Open();
        var host = game.Host;
        var states = GameFixture.States;
        // The track's groups; the level end's crowds are built only when the climax arms them.
        var groups = SceneObject.FindAllOfType<EnemyGroup>().FindAll(g => g is not EnemyGroupLevelEnd);
        Assert.True(groups.Count >= 2, $"{groups.Count} enemy groups in the level");
        var members = new List<EnemyClassic>();
        foreach (var g in groups)
        {
            Assert.InRange(g.enemies.Count, 4, 7);
            foreach (var e in g.enemies)
            {
                var c = Assert.IsType<EnemyClassic>(e);
                Assert.NotEmpty(c.ragdollRbs);
                Assert.All(c.ragdollRbs, rb => Assert.True(rb.IsKinematic, $"a living enemy's part '{rb.Name}' is dynamic"));
                members.Add(c);
            }
        }

        game.BuyFirstArrowAndPlayWithThePointer();

        host.Script.PressFinger(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.3f));
        EnemyClassic? dead = null;
        bool walked = false, hurt = false;
        Assert.True(host.StepUntil(() =>
        {
            foreach (var e in members)
            {
                walked |= e.CurrentState == EnemyBase.State.Walking;
                hurt |= e.didHit;
                if (dead == null && e.CurrentState == EnemyBase.State.Dead)
                {
                    dead = e;
                }
            }

            return dead != null;
        }, 60 * 20), $"no enemy of the level died under the arrows (walked {walked}, hurt {hurt}, first at {members[0].Transform.Position} state {members[0].CurrentState} count {members[0].currentCount}, runner {Singleton<PlayerMovementController>.I!.GetPosition()}, state {states.CurrentState}) counts {string.Join(",", members.ConvertAll(m => m.currentCount + "@" + m.Transform.Position))}\n" + string.Join("\n", game.Lines));

        Assert.True(walked, "no enemy started walking");
        Assert.True(hurt, "no enemy showed a hit");
        Assert.All(dead!.ragdollRbs, rb => Assert.False(rb.IsKinematic, $"dead enemy's part '{rb.Name}' stayed kinematic"));

        // The parts are jointed: a moment later the body has fallen without flying apart.
        float hipsY = dead.ragdollRbs[0].Transform.Position.Y;
        host.StepSeconds(0.1f);
        var hips = dead.ragdollRbs[0].Transform.Position;
        var head = dead.ragdollRbs[2].Transform.Position;
        Assert.True(Vector3.Distance(hips, head) < 2f, $"head {head} came off the hips {hips}");
        Assert.True(hips.Y > -1f, $"the corpse fell through the road: hips at {hips}");

        // The game scene has no effects pooler yet, so the hit and vanish effects are refused with a
        // warning; anything else logged is a fault.
        var faults = game.Lines.Where(l => !l.Contains("Type [EnemyHit1] is wrong") && !l.Contains("Type [EnemyVanishStart] is wrong")).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
