/*
 * Checks the simpler sound module, which plays clips by kind through a fixed set of sources.
 * Module builds a scene from the given entries, activates it and runs one step, so preferences
 * must be stored before that call. Tests then use two forms of PlayClip: the one with a volume
 * applies an entry's pool, pitch and volume settings, and the plain one does not. What was played
 * is read from the recorded voices, and pitch from the sources themselves.
 */
using Fletchline.Engine;
using Kind = SoundModule.SoundPlayableType;

namespace Fletchline.Game.Tests.Feedback;

public sealed class SoundModuleTests : FeedbackFixture
{
    private AudioSource[] _sources = Array.Empty<AudioSource>();

    private SoundModule Module(int sourceCount, params SoundModule.PlayableSound[] entries)
    {
        var obj = new SceneObject("Sounds");
        // Held inactive so that the module wakes with its sources and clips already assigned.
        obj.SetActive(false);
        obj.AddComponent<AudioListener>();
        _sources = new AudioSource[sourceCount];
        for (int k = 0; k < sourceCount; k++)
        {
            var child = new SceneObject("Source" + k);
            child.Transform.SetParent(obj.Transform);
            _sources[k] = child.AddComponent<AudioSource>();
        }

        var module = obj.AddComponent<SoundModule>();
        module.sources = _sources;
        module.clips = entries;
        obj.SetActive(true);
        Steps(1);
        return module;
    }

    private static SoundModule.PlayableSound Entry(Kind kind, string clip) =>
        new() { playableType = kind, sound = Clip(clip) };

    [Fact]
    public void OneKindStartsOncePerHundredthOfGameTimeAndKindsRotateThroughTheSources()
    {
        var module = Module(3, Entry(Kind.EnemyHit1, "Hit"), Entry(Kind.GateCollect, "Gate"), Entry(Kind.BowRelease, "Bow"));

        module.PlayClip(Kind.EnemyHit1, 1f);
        // Dropped, because the same kind was started at this very moment. It must not use up a
        // source either, or the three below would not each be playing.
        module.PlayClip(Kind.EnemyHit1, 1f);
        module.PlayClip(Kind.GateCollect, 1f);
        module.PlayClip(Kind.BowRelease, 1f);
        Assert.Equal(new[] { "Hit", "Gate", "Bow" }, Audio.Names());
        Assert.All(_sources, s => Assert.True(s.IsPlaying));

        // 0.02 s later the lock is free; the fourth sound is back on the first source.
        Steps(1);
        module.PlayClip(Kind.EnemyHit1, 1f);
        Assert.Equal(4, Audio.Played.Count);
        // The counter points at the source for the next sound: it wrapped to 0 after the third,
        // and the fourth moved it to 1.
        Assert.Equal(1, module.sourceCounter);
    }

    // Every clip the module may play is loaded as it starts, with the scene: the first play of a kind,
    // in the run, reads no file.
    [Fact]
    public void EveryClipIsLoadedWhenTheModuleStartsAndPlayingLoadsNone()
    {
        var pooled = new SoundModule.PlayableSound
        {
            playableType = Kind.MoneyCollectFromChest,
            usePool = true,
            sound = Clip("Single"),
            soundPool = new[] { Clip("PoolA"), Clip("PoolB") },
        };
        var module = Module(2, Entry(Kind.GateCollect, "Gate"), pooled);
        Assert.Empty(Audio.Played);
        // Loading follows the order of the entries, each one's own clip before its pool. Single is
        // loaded although usePool is set, since the plain form still plays it.
        Assert.Equal(new[] { "Gate", "Single", "PoolA", "PoolB" }, Audio.Loaded);

        module.PlayClip(Kind.GateCollect, 1f);
        module.PlayClip(Kind.MoneyCollectFromChest, 1f);
        Assert.Equal(2, Audio.Played.Count);
        Assert.Equal(4, Audio.Loaded.Count);
    }

    [Fact]
    public void SlowMotionStretchesTheLockInRealTime()
    {
        var module = Module(2, Entry(Kind.EnemyHit1, "Hit"));
        // Set after the module has started, so just the lock runs at a twentieth of normal speed.
        Rt.Clock.TimeScale = 0.05f;
        module.PlayClip(Kind.EnemyHit1, 1f);
        Steps(5); // 0.1 s real, 0.005 s of game time
        module.PlayClip(Kind.EnemyHit1, 1f);
        Assert.Single(Audio.Played);
        // Eleven steps make 0.22 s real and 0.011 s of game time, just past the 0.01 s lock.
        Steps(6);
        module.PlayClip(Kind.EnemyHit1, 1f);
        Assert.Equal(2, Audio.Played.Count);
    }

    [Fact]
    public void PitchVolumeAndPoolSettingsApplyToTheGameFormAndThePlainFormKeepsTheSourcesPitch()
    {
        var varied = new SoundModule.PlayableSound
        {
            playableType = Kind.BowRelease,
            sound = Clip("Bow"),
            overridePitch = true,
            pitch = 1.2f,
            useRandomPitchVariance = true,
            randomPitchVariance = 0.1f,
            overrideVolume = true,
            volume = 0.5f,
        };
        var pooled = new SoundModule.PlayableSound
        {
            playableType = Kind.MoneyCollectFromChest,
            usePool = true,
            sound = Clip("Single"),
            soundPool = new[] { Clip("PoolA"), Clip("PoolB") },
        };
        // With one source, each shot plays on the source whose pitch the last one set.
        var module = Module(1, varied, pooled);

        for (int k = 0; k < 20; k++)
        {
            module.PlayClip(Kind.BowRelease, 1f);
            // 1.2 plus or minus 0.1, with a little room for float rounding.
            Assert.InRange(_sources[0].Pitch, 1.1f - 1e-4f, 1.3f + 1e-4f);
            // A step outlasts the lock, so each of the 20 rounds is really played.
            Steps(1);
        }

        Assert.All(Audio.Played, p => Assert.Equal(0.5f, p.Volume, 3));

        module.PlayClip(Kind.MoneyCollectFromChest, 0.7f);
        Assert.StartsWith("Pool", Audio.Played[^1].Clip);
        // This entry overrides no volume, so the 0.7 asked for goes through, whereas the bow's 0.5
        // replaced the 1 passed in.
        Assert.Equal(0.7f, Audio.Played[^1].Volume, 3);

        // The plain form ignores the pool and the settings and leaves the pitch alone: after a
        // pitched shot the source keeps that pitch.
        Steps(1);
        module.PlayClip(Kind.BowRelease, 1f);
        float held = _sources[0].Pitch;
        // The lowest varied pitch is 1.1, so the held pitch always differs from 1 and the
        // comparison at the end can tell a reset from a kept pitch.
        Assert.NotEqual(1f, held);
        Steps(1);
        module.PlayClip(Kind.MoneyCollectFromChest);
        Assert.Equal("Single", Audio.Played[^1].Clip);
        Assert.Equal(held, _sources[0].Pitch);
    }

    [Fact]
    public void SoundOffMutesTheListenerOnTheFirstFrameAndNothingPlaysOrLocks()
    {
        // Has to precede Module, which runs the first frame in which the setting takes effect.
        Prefs.SetInt("SoundOn", 0);
        var module = Module(2, Entry(Kind.Click1, "Click"));

        Assert.False(module.allowedToPlay);
        Assert.False(module.listener!.Enabled);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Contains("Muted audio listener", DebugLines);

        module.PlayClip(Kind.Click1, 1f);
        module.PlayClip(Kind.Click1);
        module.PlayClip(0);
        Assert.Empty(Audio.Played);
        // A refused play must not mark its kind as busy, and kind 0, which has no entry, must be
        // just as harmless.
        Assert.Empty(module.busySoundTypes);
    }

    [Fact]
    public void AKindWithoutASoundIsReportedOnceByNameAndTheOthersStillPlay()
    {
        // No clip of its own: the clip named after the kind; an empty pool falls back to it.
        var byName = new SoundModule.PlayableSound { playableType = Kind.GiftOpen, usePool = true };
        var module = Module(2, Entry(Kind.Click1, "Click"), byName);

        for (int k = 0; k < 3; k++)
        {
            // This kind has no entry at all, unlike GiftOpen, which has one without clips.
            module.PlayClip(Kind.LevelFail, 1f);
            module.PlayClip(Kind.GiftOpen, 1f);
            module.PlayClip(Kind.Click1, 1f);
            Steps(1);
        }

        Assert.Equal(new[] { "GiftOpen", "Click" }, Audio.Names().GetRange(0, 2));
        // Two of the three kinds sound in each of three rounds. The warnings stay at two over the
        // same rounds, so a repeated request adds no further line.
        Assert.Equal(6, Audio.Played.Count);
        Assert.Equal(2, Warnings.Count);
        Assert.All(Warnings, w => Assert.Contains("'Sounds'", w));
        Assert.Contains(Warnings, w => w.Contains("LevelFail"));
    }

    [Fact]
    public void AModuleWithoutSourcesSaysSoOnceAndPlaysNothing()
    {
        var module = Module(0, Entry(Kind.Click1, "Click"));
        module.PlayClip(Kind.Click1, 1f);
        // Moves past the lock, so the second request is a fresh one and the single warning shows
        // that the report is not repeated.
        Steps(1);
        module.PlayClip(Kind.Click1, 1f);
        Assert.Empty(Audio.Played);
        Assert.Single(Warnings);
    }

    [Fact]
    public void TheLevelCycleReachesTheModuleWithItsResultSound()
    {
        Module(1, Entry(Kind.LevelComplete, "Win"), Entry(Kind.LevelFail, "Fail"));
        var states = new SceneObject("States").AddComponent<GameStatesController>();
        Steps(1);
        states.CurrentState = GameStatesController.State.Runner;
        // The controller is given no reference to the module. A big win must still reach it and
        // choose LevelComplete, not the LevelFail entry beside it.
        states.BigWin();
        Assert.Equal(new[] { "Win" }, Audio.Names());
    }
}
