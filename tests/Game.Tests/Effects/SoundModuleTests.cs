namespace Fletchline.Game.Tests.Effects;

public sealed class SoundModuleTests : EffectsFixture
{
    [Fact]
    public void LoopSoundFlipsOnEachActivation()
    {
        var m = On<EffectModulePlaySoundLoop>();
        m.ActivateModule();
        m.ActivateModule();
        m.ActivateModule();
        Assert.True(m.isPlaying);
    }

    [Fact]
    public void TheFixedDurationStopOfAnEarlierStartStillCutsALoopStartedSince()
    {
        var m = On<EffectModulePlaySoundLoop>();
        m.playForFixedDuration = true;
        m.playDuration = 1f;
        m.ActivateModule(); // start, due to stop at 1.0 s
        Steps(25);
        m.ActivateModule(); // stop by hand
        Steps(10);
        m.ActivateModule(); // start again at 0.7 s, due at 1.7 s
        Steps(10);           // 0.9 s
        Assert.True(m.isPlaying);
        Steps(10);           // 1.1 s: the first start's stop has fallen due
        Assert.False(m.isPlaying);
        m.ActivateModule(); // start at 1.1 s
        Steps(15);           // 1.4 s
        Assert.True(m.isPlaying);
        Steps(15);           // 1.7 s: the second start's stop ends this one too
        Assert.False(m.isPlaying);
    }
}
