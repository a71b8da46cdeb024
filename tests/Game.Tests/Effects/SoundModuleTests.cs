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
    public void FixedDurationStopOfAnEarlierStartDoesNotCutALaterLoop()
    {
        var m = On<EffectModulePlaySoundLoop>();
        m.playForFixedDuration = true;
        m.playDuration = 1f;
        m.ActivateModule(); // start, due to stop at 1.0 s
        Steps(25);
        m.ActivateModule(); // stop by hand
        Steps(10);
        m.ActivateModule(); // start again at 0.7 s, due at 1.7 s
        Steps(20);           // 1.1 s
        Assert.True(m.isPlaying);
        Steps(32);           // 1.74 s
        Assert.False(m.isPlaying);
    }
}
