/*
 * Checks two developer aids: the text of a frame counter that averages its samples, and the order
 * in which a pool counter keeps the types it has recorded.
 */
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Effects;

public sealed class DeveloperAidUnitTests : EffectsFixture
{
    [Fact]
    public void TheFrameCounterAveragesItsSamplesSoItClimbsFromAThirtiethOfTheFirst()
    {
        var text = new SceneObject("fps", rect: true).AddComponent<UiText>();
        var counter = text.SceneObject.AddComponent<GameFramePerSecondScreen>();
        counter.Text = text;
        Rt.Frame(1f / 60f);
        Assert.Equal("FPS:2", text.Text); // 60 / 30
        // Forty more frames are enough to fill the 30 samples averaged over, so the text reaches
        // 30 × 60 / 30 = 60.
        for (int k = 0; k < 40; k++)
        {
            Rt.Frame(1f / 60f);
        }

        Assert.Equal("FPS:60", text.Text);
        // Sixty samples of 1000 push the slower ones out; an average above 300 is shown as a
        // capped text.
        for (int k = 0; k < 60; k++)
        {
            Rt.Frame(1f / 1000f);
        }

        Assert.Equal("FPS:> 300", text.Text);
    }

    [Fact]
    public void AUseOfATypeAlreadyRecordedMovesItToTheEnd()
    {
        var counter = On<ObjectPoolCounter>("counter");
        counter.TypeUsed(ObjectPooler.ObjectType.GateHit);
        counter.TypeUsed((ObjectPooler.ObjectType)1);
        counter.TypeUsed(ObjectPooler.ObjectType.GateHit);
        Assert.Equal(new[] { (ObjectPooler.ObjectType)1, ObjectPooler.ObjectType.GateHit }, counter.usedObjectTypes);
    }
}
