/*
 * Drives the sound manager from registered tickets to logged voices. The constructor prepares an
 * inactive root, a test adds its tickets with Ticket, and Start activates the root, which builds
 * the pools; tickets and pool settings therefore have to come before Start. A pooled ticket gets
 * its own pool in soundPools, while other keys share customPlayerPool. Steps then moves time on by
 * 0.02 s each, which ends sounds, ramps volumes and returns players to their pools.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Feedback;

/// <summary>
/// Keyed sounds through pooled players, on a small fixture: a listener, a player template, a
/// registry, and sounds of one to three variations named after their clips ("Hop0", "Hop1"...).
/// </summary>
public sealed class SoundManagerTests : FeedbackFixture
{
    private readonly SceneObject _root;
    private readonly SoundManager _manager;
    private readonly AudioListener _listener;

    public SoundManagerTests()
    {
        _root = new SceneObject("Sounds");
        _root.SetActive(false);
        _listener = _root.AddComponent<AudioListener>();
        _manager = _root.AddComponent<SoundManager>();
        _manager.audioListener = _listener;
        // Two shared players by default. Tests that count waiting players rely on this number, and
        // others change it before Start.
        _manager.customPlayerPoolAmount = 2;
        _root.AddComponent<ObjectPoolModule>();

        var template = new SceneObject("Player");
        // The template is copied into the pools and must not act as a player itself, so it stays
        // inactive.
        template.SetActive(false);
        var source = template.AddComponent<AudioSource>();
        template.AddComponent<SoundPlayer>().audioSource = source;
        _manager.defaultSoundPlayer = template;
    }

    private static SoundObject Sound(string name, int variations, float seconds = 0.1f)
    {
        var sound = new SoundObject { Name = name };
        for (int k = 0; k < variations; k++)
        {
            // The variation number is the last character of the clip name, which lets tests read
            // the variation from the log. That holds for up to ten variations.
            sound.clip.Add(new SoundPreset { clip = Clip(name + k.ToString(System.Globalization.CultureInfo.InvariantCulture), seconds), volume = 0.5f });
        }

        return sound;
    }

    private void Ticket(SoundManager.Sounds key, int variations, bool pooled = false, SoundPlayer.variationMode mode = SoundPlayer.variationMode.none, float seconds = 0.1f) =>
        _manager.soundObjectTickets.Add(new SoundManager.SoundObjectTicket
        {
            key = key,
            soundObject = Sound(key.ToString(), variations, seconds),
            isPooled = pooled,
            poolVariationMode = mode,
        });

    private void Start()
    {
        _root.SetActive(true);
        Steps(1);
    }

    [Fact]
    public void APooledKeyPlaysAtTheListenerAndAnyOtherKeyThroughTheSharedPool()
    {
        Ticket(SoundManager.Sounds.Hop, 1, pooled: true);
        Ticket(SoundManager.Sounds.Click, 3);
        Start();

        // A variation of -1 names none and leaves the choice to the manager.
        _manager.PlaySound(SoundManager.Sounds.Hop, -1);
        var hop = _manager.soundPools[SoundManager.Sounds.Hop].GetSpawnInstance()!;
        Assert.Same(_listener.Transform, hop.Transform.Parent);
        Assert.Equal(Vector3.Zero, hop.Transform.LocalPosition);

        _manager.PlaySound(SoundManager.Sounds.Click, -1);
        _manager.PlaySound(SoundManager.Sounds.Jump, -1); // nothing registered: silent
        Assert.Equal(2, Audio.Played.Count);
        Assert.Equal("Hop0", Audio.Played[0].Clip);
        // The key has three variations and none was asked for, so just the start of the name is
        // fixed.
        Assert.StartsWith("Click", Audio.Played[1].Clip, StringComparison.Ordinal);
        Assert.Equal(0.5f, Audio.Played[1].Volume);
    }

    [Fact]
    public void ADynamicPoolMakesItsFirstPlayerWithThePoolAndAnotherOnlyForAnOverlappingPlay()
    {
        // The clip lasts 0.5 s and no step runs between the plays, so the first player is still
        // busy at the second play and the pool has to grow from one to two.
        Ticket(SoundManager.Sounds.Crack, 1, pooled: true, seconds: 0.5f);
        Start();
        var pool = _manager.soundPools[SoundManager.Sounds.Crack];
        Assert.Equal(1, pool.totalCreated);

        _manager.PlaySound(SoundManager.Sounds.Crack, -1);
        Assert.Equal(1, pool.totalCreated);
        _manager.PlaySound(SoundManager.Sounds.Crack, -1);
        Assert.Equal(2, pool.totalCreated);
        Assert.Equal(2, Audio.Played.Count);
    }

    /// <summary>
    /// Seven plays over three variations go round twice and begin a third time. With a single
    /// variation randomNoRepeat has nothing else to pick, so it must repeat instead of searching
    /// for ever.
    /// </summary>
    [Theory]
    // mode,                                  variations, clips played in turn
    [InlineData(SoundPlayer.variationMode.ordered, 3, "0120120")]
    [InlineData(SoundPlayer.variationMode.none, 3, "0000000")]
    [InlineData(SoundPlayer.variationMode.randomNoRepeat, 1, "0000000")]
    [InlineData(SoundPlayer.variationMode.ordered, 1, "0000000")]
    public void VariationModesOfADedicatedPool(SoundPlayer.variationMode mode, int variations, string expected)
    {
        Ticket(SoundManager.Sounds.Crack, variations, pooled: true, mode);
        Start();
        for (int k = 0; k < expected.Length; k++)
        {
            _manager.PlaySound(SoundManager.Sounds.Crack, -1);
        }

        // The players overlap: one pool's players carry one sequence.
        Assert.Equal(expected, string.Concat(Audio.Played.Select(p => p.Clip[^1])));
    }

    [Fact]
    public void RandomNoRepeatNeverPlaysTheSameVariationTwiceInARow()
    {
        Ticket(SoundManager.Sounds.Crack, 3, pooled: true, SoundPlayer.variationMode.randomNoRepeat);
        Start();
        // Independent picks from three would get through 60 plays without a repeat less than once
        // in a billion runs, so a pass is no accident.
        for (int k = 0; k < 60; k++)
        {
            _manager.PlaySound(SoundManager.Sounds.Crack, -1);
        }

        var picks = Audio.Played.Select(p => p.Clip[^1]).ToList();
        for (int k = 1; k < picks.Count; k++)
        {
            Assert.NotEqual(picks[k - 1], picks[k]);
        }

        // Guards against a mode that avoids repeats by swapping between two variations and never
        // reaches the third.
        Assert.Equal(3, picks.Distinct().Count());
    }

    [Fact]
    public void AChosenVariationPlaysAndOneOutsideThePresetsIsIgnoredWithALogLine()
    {
        Ticket(SoundManager.Sounds.Click, 3);
        Start();
        _manager.PlaySound(SoundManager.Sounds.Click, 2);
        // Valid numbers are 0 to 2. For 7 the number is dropped but not the sound: a variation is
        // still played, hence two voices and a warning.
        _manager.PlaySound(SoundManager.Sounds.Click, 7);
        Assert.Equal("Click2", Audio.Played[0].Clip);
        Assert.Equal(2, Audio.Played.Count);
        Assert.Contains(Warnings, w => w.Contains("variation 7 of Click", StringComparison.Ordinal));
    }

    [Fact]
    public void APositionedPlayPlacesASharedPlayerToo()
    {
        Ticket(SoundManager.Sounds.Explosion, 1);
        Start();
        // The ticket is not pooled, so the position has to be applied to a player taken from the
        // shared pool.
        _manager.PlaySound(SoundManager.Sounds.Explosion, new Vector3(4f, 0f, 9f), -1);
        var player = _manager.customPlayerPool!.GetSpawnInstance()!;
        Assert.Equal(new Vector3(4f, 0f, 9f), player.Transform.Position);
    }

    [Fact]
    public void AOncePlayedPlayerGoesBackWhenSilentAndALoopedOneOnlyAfterItsStop()
    {
        Ticket(SoundManager.Sounds.Click, 1);
        Ticket(SoundManager.Sounds.BarLoop, 1);
        Start();
        var pool = _manager.customPlayerPool!;
        var loop = _manager.PlayLooped(SoundManager.Sounds.BarLoop, -1)!;
        _manager.PlaySound(SoundManager.Sounds.Click, -1);
        // pool.pool holds the players waiting for use. Both are out now, one looping and one
        // playing once.
        Assert.Empty(pool.pool);

        // One second is far beyond the 0.1 s clip, so the single play has ended and its player is
        // back, while the loop goes on.
        Steps(50);
        Assert.Single(pool.pool);
        Assert.True(loop.audioSource!.IsPlaying);
        Assert.True(Audio.Played[0].Loop);

        loop.Stop();
        // Stop silences the player but does not return it. The return happens in the next step, so
        // the count changes from 1 to 2 after that.
        Assert.Single(pool.pool);
        Steps(1);
        Assert.Equal(2, pool.pool.Count);
    }

    [Fact]
    public void PlayForDurationLastsTheTwoRampsWhenTheyAreLongerThanTheTotal()
    {
        Ticket(SoundManager.Sounds.Progress, 1, seconds: 0.3f);
        Start();
        // The total is 1 s, but ramping in and out takes 0.8 s each, so the sound lasts 1.6 s. The
        // clip itself is 0.3 s long and has to repeat to fill that time.
        _manager.PlayForDuration(SoundManager.Sounds.Progress, 1f, 0.8f, 0.8f, -1, SoundPlayer.variationMode.none);
        var player = _manager.customPlayerPool!.GetSpawnInstance()!.GetComponent<SoundPlayer>()!;
        Assert.Equal(0f, player.audioSource!.Volume);

        Steps(40); // 0.8 s: ramped in
        Assert.Equal(0.5f, player.audioSource.Volume, 3);
        Assert.True(player.audioSource.IsPlaying);

        Steps(39); // 1.58 s
        Assert.True(player.audioSource.IsPlaying);
        // 0.02 s of the 0.8 s ramp is left, so the volume is near 0.5 * 0.02 / 0.8 = 0.0125.
        Assert.InRange(player.audioSource.Volume, 0.001f, 0.05f);

        Steps(2); // past 1.6 s
        Assert.False(player.audioSource.IsPlaying);
        Assert.Equal(2, _manager.customPlayerPool.pool.Count);
    }

    [Fact]
    public void ATicketWithoutClipsIsSkippedWithOneLineAndTheRestPlays()
    {
        // The empty ticket comes first under the same key as a good one. Skipping it must leave
        // the key free, or Fail0 would never play.
        _manager.soundObjectTickets.Add(new SoundManager.SoundObjectTicket { key = SoundManager.Sounds.Fail, soundObject = new SoundObject() });
        Ticket(SoundManager.Sounds.Fail, 1);
        Ticket(SoundManager.Sounds.Open, 1);
        Start();
        _manager.PlaySound(SoundManager.Sounds.Fail, -1);
        _manager.PlaySound(SoundManager.Sounds.Open, -1);
        Assert.Equal(new[] { "Fail0", "Open0" }, Audio.Names());
        Assert.Single(Warnings, w => w.Contains("Fail", StringComparison.Ordinal) && w.Contains("soundObject", StringComparison.Ordinal));
    }

    [Fact]
    public void ATimedStopOfALoopNeverStopsALaterSoundOnTheSamePlayer()
    {
        Ticket(SoundManager.Sounds.BarLoop, 1);
        Ticket(SoundManager.Sounds.LaserIdle, 1);
        // One player in the pool forces the later sound onto the player the effect used, which is
        // the case under test.
        _manager.customPlayerPoolAmount = 1;
        _manager.customPlayerPoolType = Pool.poolType.Dynamic;
        var fx = new SceneObject("Fx").AddComponent<EffectModulePlaySoundLoop>();
        fx.soundModuleKey = SoundManager.Sounds.BarLoop;
        fx.playForFixedDuration = true;
        fx.playDuration = 1f;
        Start();

        fx.ActivateModule(); // start, with a stop due in 1 s
        Steps(10);
        // A second activation while the loop runs stops it. The timed stop was due 0.8 s after
        // this point.
        fx.ActivateModule(); // stopped by hand: the player goes back
        Steps(1);
        var later = _manager.PlayLooped(SoundManager.Sounds.LaserIdle, -1)!;
        // A single instance proves that the player was reused. Without that the check after the
        // wait would show nothing.
        Assert.Single(_manager.customPlayerPool!.instances);

        // 1.2 s more carries the clock past the moment when the old stop was due.
        Steps(60);
        Assert.True(later.audioSource!.IsPlaying);
        Assert.Equal(SoundManager.Sounds.LaserIdle, later.CurrentSound);
    }
    [Fact]
    public void PauseResumeAndStopReachEveryStartedPlayerButOneDestroyed()
    {
        Ticket(SoundManager.Sounds.BarLoop, 1);
        _manager.customPlayerPoolAmount = 3;
        Start();
        var loops = new[] { _manager.PlayLooped(SoundManager.Sounds.BarLoop, -1)!, _manager.PlayLooped(SoundManager.Sounds.BarLoop, -1)!, _manager.PlayLooped(SoundManager.Sounds.BarLoop, -1)! };
        Steps(1);
        // The middle one is destroyed, so a loop over the players that gave up at the dead entry
        // would miss the last.
        EngineObject.DestroyImmediate(loops[1].SceneObject);
        var left = new[] { loops[0], loops[2] };

        _manager.PauseAllPlayers();
        Assert.All(left, p => Assert.True(p.isPaused && !p.audioSource!.IsPlaying));
        _manager.UnPauseAllPlayers();
        Assert.All(left, p => Assert.True(!p.isPaused && p.audioSource!.IsPlaying));
        _manager.PauseAllPlayers();
        _manager.StopAllPlayers();
        Assert.All(left, p => Assert.True(!p.isPaused && !p.audioSource!.IsPlaying && !p.isLooped));
        // Stopping also clears the pause, so a later resume finds nothing to restart.
        _manager.UnPauseAllPlayers();
        Assert.All(left, p => Assert.False(p.audioSource!.IsPlaying));
    }
}
