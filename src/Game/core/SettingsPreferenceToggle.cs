using Fletchline.Engine;

/// <summary>
/// A settings button that shows and flips one on/off preference: a cross and an "off" label while
/// it is off. The sound switch always works on "SoundOn" (the key the sound player reads) and the
/// vibration switch also tells the haptics manager, which stores "isHapticEnabled".
/// </summary>
public sealed class SettingsPreferenceToggle : Component
{
    public string preferenceKey = "";
    public UiImage? cross;

    [NonContent]
    public bool isOpen;

    public string textEnabled = "";
    public string textDisabled = "";
    public UiText? settingsText;
    public PreferenceSettingType settingType;

    private UiButton? _button;

    /// <summary>The key this toggle reads and writes.</summary>
    public string EffectiveKey
    {
        get
        {
            if (settingType == PreferenceSettingType.SOUND)
            {
                return SoundModule.SoundOnKey;
            }

            return string.IsNullOrWhiteSpace(preferenceKey) ? HapticManager.HapticEnabledKey : preferenceKey;
        }
    }

    protected override void OnStart()
    {
        if (settingType == PreferenceSettingType.SOUND && !string.IsNullOrEmpty(preferenceKey) && preferenceKey != SoundModule.SoundOnKey)
        {
            Log.Warning($"SettingsPreferenceToggle on '{SceneObject.Name}': a sound switch works on \"{SoundModule.SoundOnKey}\", not \"{preferenceKey}\"");
        }

        CheckStoredSetting();
        _button = GetComponent<UiButton>();
        if (_button != null)
        {
            _button.Clicked += Click;
        }
        else
        {
            Log.Warning($"SettingsPreferenceToggle on '{SceneObject.Name}' has no button to listen to");
        }
    }

    protected override void OnDestroyed()
    {
        if (_button != null)
        {
            _button.Clicked -= Click;
        }
    }

    /// <summary>Reads the preference, shows it and applies it.</summary>
    public void CheckStoredSetting()
    {
        isOpen = Prefs.GetInt(EffectiveKey, 1) != 0;
        if (cross != null)
        {
            cross.SceneObject.SetActive(!isOpen);
        }

        if (settingsText != null)
        {
            settingsText.Text = isOpen ? textEnabled : textDisabled;
        }

        switch (settingType)
        {
            case PreferenceSettingType.SOUND:
                var module = SoundModule.Instance;
                if (module != null)
                {
                    module.CheckPreferenceChange();
                }

                break;
            case PreferenceSettingType.VIBRATION:
                var haptics = Singleton<HapticManager>.I;
                if (haptics != null)
                {
                    haptics.SetHaptic(isOpen);
                }

                break;
        }
    }

    /// <summary>Flips the preference, stores it at once and shows it.</summary>
    public void Click()
    {
        Prefs.SetInt(EffectiveKey, isOpen ? 0 : 1);
        Prefs.Save();
        CheckStoredSetting();
        if (settingType == PreferenceSettingType.SOUND)
        {
            var module = SoundModule.Instance;
            if (module != null)
            {
                module.PlayClip(SoundModule.SoundPlayableType.Click1, 1f);
            }
        }
    }
}
