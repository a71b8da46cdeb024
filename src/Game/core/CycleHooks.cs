/// <summary>
/// Calls from the level cycle into the game's sounds and haptics, which are wired later. Each hook is
/// optional: unset, the call is skipped. Kinds are the names of the sound and haptic kinds.
/// </summary>
public static class CycleHooks
{
    /// <summary>A one-shot game sound by kind name ("LevelComplete", "LevelFail") at the given volume.</summary>
    public static Action<string, float>? PlaySound;

    /// <summary>A preset vibration by kind name ("Success", "Failure").</summary>
    public static Action<string>? PlayHaptic;

    public static void Clear()
    {
        PlaySound = null;
        PlayHaptic = null;
    }
}
