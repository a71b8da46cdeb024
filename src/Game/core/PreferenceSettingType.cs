/// <summary>What a settings toggle switches.</summary>
public enum PreferenceSettingType
{
    SOUND = 0,
    VIBRATION = 1,
}
