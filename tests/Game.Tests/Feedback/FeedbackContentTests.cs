/*
 * Loads feedback templates from the content folder and instantiates them in the fixture's runtime,
 * then runs a few frames so that faults on waking or in the early updates show up as logged
 * warnings. A second test holds the sound module's clip table and the sound files on disk against
 * the enums that name them, so a new enum value fails until its clip exists.
 */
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
            // With the lengths equal, exactly one entry for each kind leaves no room for a
            // duplicate or stray entry.
            var entry = Assert.Single(module.clips, c => c!.playableType == kind)!;
            Assert.Equal(kind.ToString(), entry.sound!.Name);
            Assert.False(entry.sound.IsPlaceholder);
        }

        foreach (var key in Enum.GetValues<SoundManager.Sounds>())
        {
            // Keys up to and including _NoChange need no wav file.
            if (key > SoundManager.Sounds._NoChange)
            {
                Assert.True(File.Exists(Path.Combine(Content, "sounds", key + ".wav")), key.ToString());
            }
        }
    }
}
