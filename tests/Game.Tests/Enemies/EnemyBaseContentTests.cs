/*
 * Loads enemy templates from the content folder and plays them through to their end, to prove that
 * the data and the enemy code fit together. The timers, enemy settings and a built damage table
 * must exist before an enemy spawns and takes hits. A second test covers the particle templates,
 * which turn the colour they are given into a fully bright one.
 */
using System.Numerics;
using Fletchline.Engine;
using Fletchline.Engine.Content;

namespace Fletchline.Game.Tests.Enemies;

/// <summary>The shipped enemy templates count hits down, show the count, shrink and die.</summary>
public sealed class EnemyBaseContentTests
{
    [Theory]
    [InlineData("EnemyNormal", 5)]
    [InlineData("EnemyBig", 15)]
    public void AShippedEnemyCountsDownShowsItsCountAndDies(string template, int count)
    {
        using var fixture = new RuntimeFixture();
        var rt = fixture.Runtime;
        // The pool dictionary is static and outlives a fixture, so it is emptied here and again at
        // the end.
        ObjectPooler.PoolDictionary.Clear();
        var library = new ContentLibrary(RepoPaths.Content, typeof(GameStatesController).Assembly);
        new SceneObject("Timers").AddComponent<UtilityRoutines>();
        new SceneObject("Enemies").AddComponent<EnemyController>();
        var table = new SceneObject("Arrows").AddComponent<BulletLevelController>();
        table.bulletLevelContainers.Add(new BulletLevelContainer { level = 1, damageInt = 1 });
        table.BuildTable();

        var obj = EngineObject.Instantiate(library.GetTemplate(template), new Vector3(0f, 0f, 20f), Quaternion.Identity);
        rt.Frame(1f / 60f);
        var e = obj.GetComponent<EnemyBase>()!;
        Assert.Equal(count, e.currentCount);
        Assert.False(e.countText!.SceneObject.ActiveSelf);
        float full = obj.Transform.LocalScale.X;
        Assert.NotEqual(Color.Clear, obj.GetComponentInChildren<MeshRenderer>()!.GetEffectiveColor("_Color"));

        var arrow = new BulletInMagazine(1, BulletTags.None);
        // Stops one hit short of the count: for 5, four hits of damage 1 leave the text at "1",
        // and the next hit kills.
        for (int i = 1; i < count; i++)
        {
            Assert.False(e.Hit(arrow, obj.Transform.Position, -Vector3.UnitZ));
            rt.Frame(1f / 60f);
        }

        Assert.Equal("1", e.countText.Text);
        Assert.True(e.countText.SceneObject.ActiveSelf);
        Assert.True(obj.Transform.LocalScale.X < full);
        Assert.True(e.Hit(arrow, obj.Transform.Position, -Vector3.UnitZ));
        Assert.Equal(EnemyBase.State.Dead, e.CurrentState);
        // Two seconds at 60 frames per second, enough for the corpse to shrink and switch off.
        for (int i = 0; i < 120; i++)
        {
            rt.Frame(1f / 60f);
        }

        Assert.False(obj.ActiveSelf);
        ObjectPooler.PoolDictionary.Clear();
    }

    [Fact]
    public void TheShippedHitAndDeathParticlesTintThemselves()
    {
        using var fixture = new RuntimeFixture();
        var library = new ContentLibrary(RepoPaths.Content, typeof(GameStatesController).Assembly);
        var hit = EngineObject.Instantiate(library.GetTemplate("EnemyHitFx"));
        hit.GetComponent<EnemyHitParticle>()!.SetColor(new Color(0.1f, 0.1f, 0.3f, 1f));
        // Only the hue survives: a dim blue becomes pure blue.
        Assert.Equal(new Color(0f, 0f, 1f, 1f), hit.GetComponent<ParticleSystem>()!.StartColor);
        var die = EngineObject.Instantiate(library.GetTemplate("EnemyDieFx"));
        die.GetComponent<EnemyDieParticle>()!.SetColor(new Color(0.5f, 0.5f, 0.5f, 1f));
        // Grey has no hue, which counts as hue 0, so the particles come out red.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), die.GetComponent<ParticleSystem>()!.StartColor);
    }
}
