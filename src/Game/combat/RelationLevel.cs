/// <summary>How a limb of the hit-reaction rig stands to the limb a hit passes on to.</summary>
public enum RelationLevel
{
    Same = 0,
    Up = 1,
    Down = 2,
}
