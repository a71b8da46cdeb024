/*
 * Puts the shipped templates into the code-built rig and fires them, so that content which loads
 * but does not fit the game code fails here. The bow templates replace the rig's own prefabs
 * before MultipleGuns asks for tier 3.
 */
using Fletchline.Engine;
using Fletchline.Engine.Content;

namespace Fletchline.Game.Tests.Combat;

/// <summary>The shipped bow tiers, arrow looks and arrow stats load and work together.</summary>
public sealed class BowContentTests
{
    [Fact]
    public void ShippedBowTiersDrawAndFireWithTheShippedStats()
    {
        using var rig = new BowFixture();
        var library = new ContentLibrary(RepoPaths.Content, typeof(GameStatesController).Assembly);
        for (int k = 0; k < rig.Merge.mergeGuns.Count; k++)
        {
            // The templates are looked up by index, so the content needs a BowTier for each entry
            // of the rig's list, BowTier0 to BowTier3.
            rig.Merge.mergeGuns[k].prefab = library.GetTemplate("BowTier" + k);
        }

        var stats = EngineObject.Instantiate(library.GetTemplate("ArrowStats")).GetComponent<BulletLevelController>()!;
        // Levels count from 0, so level 9 is the tenth: damage 512 and the LVL10 looks.
        Assert.Equal(512, stats.GetDamageInt(9));
        Assert.Equal(ObjectPooler.ObjectType.BulletLVL10Merge, stats.GetBulletVisualType(9));
        Assert.Equal(ObjectPooler.ObjectType.BulletLVL10InGame, stats.GetBulletVisualTypeInGame(9));

        rig.Fill(0, 1, 2);
        rig.EquipRunBow();
        rig.Changer.MultipleGuns(2, 3, GunChanger.SpawnType.None);
        rig.Multi.SetArrowCount(3);
        rig.Press();
        rig.Seconds(3f);
        Assert.Equal(2, rig.Changer.guns.Count);
        Assert.True(rig.Magazine.shotCount >= 10, "shots: " + rig.Magazine.shotCount);
        var bow = rig.Changer.guns[0];
        var line = bow.bowString!;
        Assert.Equal(3, line.PositionCount);
        Assert.Empty(rig.Warnings);
    }
}
