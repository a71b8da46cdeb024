/*
 * Runs the game twice over one data folder to show that switches survive a restart. Scene builds
 * the same sound module, haptics manager and two switches for each run, so whatever the second run
 * knows about the first comes from stored preferences. The class makes its own runtime because it
 * needs to choose the folder and restart.
 */
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Feedback;

/// <summary>The settings switches, pressed in one run of the game, still hold in the next.</summary>
public sealed class SettingsRestartTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "fl-settings-" + Guid.NewGuid().ToString("N"));

    private static (SoundModule Sound, HapticManager Haptics) Scene()
    {
        var root = new SceneObject("Scene");
        // The root sleeps until the fields and keys are set, since the components read them on
        // waking.
        root.SetActive(false);
        root.AddComponent<AudioListener>();
        var sound = root.AddComponent<SoundModule>();
        sound.sources = new[] { root.AddComponent<AudioSource>() };
        var haptics = root.AddComponent<HapticManager>();
        foreach (var type in new[] { PreferenceSettingType.SOUND, PreferenceSettingType.VIBRATION })
        {
            var toggle = new SceneObject(type.ToString(), rect: true);
            toggle.Transform.SetParent(root.Transform);
            toggle.AddComponent<UiButton>();
            var t = toggle.AddComponent<SettingsPreferenceToggle>();
            t.settingType = type;
            t.preferenceKey = type == PreferenceSettingType.SOUND ? "SoundOn" : "isHapticEnabled";
        }

        root.SetActive(true);
        return (sound, haptics);
    }

    [Fact]
    public void SwitchesTurnedOffStayOffAfterARestart()
    {
        Directory.CreateDirectory(_data);
        using var game = new RuntimeFixture(o => o.DataDirectory = _data);
        Scene();
        game.Frames(1, 0.02f);
        // Nothing is stored in the new folder, so both switches begin on and one click turns each
        // off.
        foreach (var button in SceneObject.FindAllOfType<UiButton>())
        {
            button.Click();
        }

        game.Restart();
        var (sound, haptics) = Scene();
        game.Frames(1, 0.02f);
        Assert.False(sound.allowedToPlay);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.False(haptics.isHapticEnabled);
    }

    public void Dispose()
    {
        // The static instance would otherwise outlive this test and be seen by the next one. The
        // runtime is already disposed here, as its using scope ends with the test method.
        SoundModule.Instance = null;
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, true);
        }
    }
}
