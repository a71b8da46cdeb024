/// <summary>
/// Keys the rig's look holders; Win is 3 here but 4 among base types.
/// </summary>
public enum CameraLookTargetType
{
    InGame = 0,
    BeforeGame = 1,
    InGame2 = 2,
    Win = 3,
}
