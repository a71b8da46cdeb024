/// <summary>
/// Keys the rig's base holders; the last one registered per type wins.
/// </summary>
public enum CameraBaseTargetType
{
    InGame = 0,
    BeforeGame = 1,
    InGame2 = 2,
    EndGameRagdoll = 3,
    Win = 4,
}
