/*
 * Checks that the settings switches, the stored preferences, and the sound and haptics managers
 * agree with one another. Toggle and Sounds build inactive objects, fill in their fields and then
 * activate them; a test stores its preferences before that and runs a step before it clicks.
 * Results are read from the preferences, the managers and the recorded sounds and vibrations.
 */
using Fletchline.Engine;
using Fletchline.Platform;
using Kind = SoundModule.SoundPlayableType;

namespace Fletchline.Game.Tests.Feedback;

public sealed class SettingsTests : FeedbackFixture
{
    private static SettingsPreferenceToggle Toggle(PreferenceSettingType type, string key)
    {
        var obj = new SceneObject("Toggle", rect: true);
        // Type, key, cross and texts must be in place before the switch wakes, so activation comes
        // last.
        obj.SetActive(false);
        obj.AddComponent<UiImage>();
        obj.AddComponent<UiButton>();
        var cross = new SceneObject("Cross", rect: true);
        cross.Transform.SetParent(obj.Transform);
        var label = new SceneObject("Label", rect: true);
        label.Transform.SetParent(obj.Transform);
        var toggle = obj.AddComponent<SettingsPreferenceToggle>();
        toggle.settingType = type;
        toggle.preferenceKey = key;
        toggle.cross = cross.AddComponent<UiImage>();
        toggle.settingsText = label.AddComponent<UiText>();
        toggle.textEnabled = "On";
        toggle.textDisabled = "Off";
        obj.SetActive(true);
        return toggle;
    }

    private static SoundModule Sounds()
    {
        var obj = new SceneObject("Sounds");
        obj.SetActive(false);
        obj.AddComponent<AudioListener>();
        var module = obj.AddComponent<SoundModule>();
        module.sources = new[] { obj.AddComponent<AudioSource>() };
        module.clips = new[] { new SoundModule.PlayableSound { playableType = Kind.Click1, sound = Clip("Click1") } };
        obj.SetActive(true);
        return module;
    }

    [Fact]
    public void PressingTheSoundSwitchWhileOffTurnsSoundBackOnStoresItAndClicks()
    {
        // Stored before the module and the switch exist, because both take their first state from
        // it.
        Prefs.SetInt("SoundOn", 0);
        var module = Sounds();
        var toggle = Toggle(PreferenceSettingType.SOUND, "SoundOn");
        Steps(1);
        Assert.False(toggle.isOpen);
        Assert.True(toggle.cross!.SceneObject.ActiveSelf);
        Assert.Equal("Off", toggle.settingsText!.Text);
        Assert.Equal(0f, AudioListener.Volume);

        toggle.GetComponent<UiButton>()!.Click();

        Assert.Equal(1, Prefs.GetInt("SoundOn", -1));
        Assert.False(toggle.cross.SceneObject.ActiveSelf);
        Assert.Equal("On", toggle.settingsText.Text);
        Assert.True(module.allowedToPlay);
        Assert.Equal(1f, AudioListener.Volume);
        // The click is heard although sound was off when the button was pressed, so sound has to
        // be turned on before the click is played.
        Assert.Equal(new[] { "Click1" }, Audio.Names());

        // Turning it off again is silent.
        Steps(1);
        toggle.Click();
        Assert.Equal(0, Prefs.GetInt("SoundOn", -1));
        Assert.Single(Audio.Played);
    }

    [Fact]
    public void TheVibrationSwitchChangesItsKeyAndTheHapticsManager()
    {
        var haptics = new SceneObject("Haptics").AddComponent<HapticManager>();
        var toggle = Toggle(PreferenceSettingType.VIBRATION, "VibrationOn");
        Steps(1);
        Assert.True(haptics.isHapticEnabled);

        toggle.Click();
        // The default of -1 tells a stored 0 from a key that was never written. The switch writes
        // its own key, and the manager's isHapticEnabled is written as well.
        Assert.Equal(0, Prefs.GetInt("VibrationOn", -1));
        Assert.Equal(0, Prefs.GetInt("isHapticEnabled", -1));
        Assert.False(haptics.isHapticEnabled);

        // The preference alone is not enough: the manager already running must refuse the call
        // too.
        haptics.PlayHaptic(HapticPreset.Failure);
        Assert.Equal(0, Haptics.PlayCount);
    }

    [Fact]
    public void ASoundSwitchWithAnotherKeyStillWorksOnSoundOnAndSaysSo()
    {
        Sounds();
        var toggle = Toggle(PreferenceSettingType.SOUND, "Music");
        Steps(1);
        toggle.Click();
        Assert.Equal(0, Prefs.GetInt("SoundOn", -1));
        // A sound switch ignores a foreign key: it neither reads from nor writes to Music, and
        // warns once over start and click together.
        Assert.False(Prefs.HasKey("Music"));
        Assert.Single(Warnings);
    }

    /// <summary>
    /// Exactly 1 means on. A stored 2 counts as off and is written back as 0, as the last assertion
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void HapticsPlayThroughThePlatformOnlyWhenTheStoredSwitchIsOne(int stored, bool plays)
    {
        Prefs.SetInt("isHapticEnabled", stored);
        var haptics = new SceneObject("Haptics").AddComponent<HapticManager>();
        Steps(1);

        haptics.PlayHaptic(HapticPreset.HeavyImpact);
        var states = new SceneObject("States").AddComponent<GameStatesController>();
        Steps(1);
        states.CurrentState = GameStatesController.State.Runner;
        // The second vibration comes from the game: losing to a deadly enemy plays Failure, though
        // the test never gives the controller a reference to the manager. With the direct call
        // before it that makes two.
        states.Lose(isDeadlyEnemy: true);

        Assert.Equal(plays ? 2 : 0, Haptics.PlayCount);
        Assert.Equal(plays ? 2 : 0, DebugLines.Count(l => l.StartsWith("Haptics: ", StringComparison.Ordinal)));
        if (plays)
        {
            Assert.Equal(HapticPreset.Failure, Haptics.LastPreset);
            Assert.Equal(1, Prefs.GetInt("isHapticEnabled", -1));
        }
        else
        {
            Assert.Equal(0, Prefs.GetInt("isHapticEnabled", -1));
        }
    }

    [Fact]
    public void ASmallWinPlaysTheFailureVibration()
    {
        new SceneObject("Haptics").AddComponent<HapticManager>();
        var states = new SceneObject("States").AddComponent<GameStatesController>();
        Steps(1);
        states.CurrentState = GameStatesController.State.FPS;
        states.SmallWin(true);
        Assert.Equal(GameStatesController.State.Win, states.CurrentState);
        // A small win ends in the Win state yet vibrates with the Failure preset, once. Changing
        // that preset changes behaviour this test holds fixed.
        Assert.Equal(HapticPreset.Failure, Haptics.LastPreset);
        Assert.Equal(1, Haptics.PlayCount);
    }
}
