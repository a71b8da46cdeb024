using Fletchline.Engine;
using Fletchline.Engine.Content;

namespace Fletchline.Game.Tests.Feedback;

/// <summary>The shipped feedback templates: they load cleanly and every sound they name has its own clip file.</summary>
public sealed class FeedbackContentTests : FeedbackFixture
{
    private static string Content => ContentRoot;

    [Theory]
    [InlineData("GameSounds")]
    [InlineData("LevelProgressBar")]
    [InlineData("SettingsPanel")]
    [InlineData("ToastMessages")]
    public void TemplateInstantiatesWithoutAFault(string name)
    {
        var library = new ContentLibrary(Content, typeof(SoundModule).Assembly);
        var canvas = new SceneObject("UI");
        canvas.AddComponent<Canvas>();
        EngineObject.Instantiate(library.GetTemplate(name), canvas.Transform, false);
        Steps(3);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void EveryGameSoundKindAndEverySoundKeyPlaysItsOwnClip()
    {
        var library = new ContentLibrary(Content, typeof(SoundModule).Assembly);
        var module = EngineObject.Instantiate(library.GetTemplate("GameSounds")).GetComponent<SoundModule>()!;
        Steps(1);
        var kinds = Enum.GetValues<SoundModule.SoundPlayableType>();
        Assert.Equal(kinds.Length, module.clips.Length);
        foreach (var kind in kinds)
        {
            var entry = Assert.Single(module.clips, c => c!.playableType == kind)!;
            Assert.Equal(kind.ToString(), entry.sound!.Name);
            Assert.False(entry.sound.IsPlaceholder);
        }

        foreach (var key in Enum.GetValues<SoundManager.Sounds>())
        {
            if (key > SoundManager.Sounds._NoChange)
            {
                Assert.True(File.Exists(Path.Combine(Content, "sounds", key + ".wav")), key.ToString());
            }
        }
    }

    private static SoundManager Manager(int players)
    {
        var obj = new SceneObject("Sounds");
        obj.SetActive(false);
        var manager = obj.AddComponent<SoundManager>();
        manager.customPlayerPoolAmount = players;
        obj.SetActive(true);
        return manager;
    }

    [Fact]
    public void KeyedSoundsPlayOnFreePlayersAndALoopHoldsItsPlayerUntilStopped()
    {
        var manager = Manager(1);
        var loop = manager.PlayLooped(SoundManager.Sounds.BarLoop, -1)!;
        manager.PlaySound(SoundManager.Sounds.Click, -1);
        Assert.NotSame(loop, manager.players[^1]);
        Steps(60);
        Assert.True(loop.audioSource!.IsPlaying);
        Assert.False(loop.IsFree);

        loop.Stop();
        Assert.True(loop.IsFree);
        manager.PlaySound(SoundManager.Sounds._Custom, -1);
        Assert.Equal(new[] { "BarLoop", "Click" }, Audio.Names());
    }

    [Fact]
    public void ATimedStopOfALoopNeverStopsALaterSoundOnTheSamePlayer()
    {
        var manager = Manager(1);
        var fx = new SceneObject("Fx").AddComponent<EffectModulePlaySoundLoop>();
        fx.soundModuleKey = SoundManager.Sounds.BarLoop;
        fx.playForFixedDuration = true;
        fx.playDuration = 1f;
        Steps(1);

        fx.ActivateModule(); // start, with a stop due in 1 s
        Steps(10);
        fx.ActivateModule(); // stopped by hand: the player is free again
        var later = manager.PlayLooped(SoundManager.Sounds.LaserIdle, -1)!;
        Assert.Single(manager.players);

        Steps(60);
        Assert.True(later.audioSource!.IsPlaying);
        Assert.Equal(SoundManager.Sounds.LaserIdle, later.soundKey);
    }
}
