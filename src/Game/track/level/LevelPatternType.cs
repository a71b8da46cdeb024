/// <summary>
/// Tags a level series; the provider copies the chosen series' tag.
/// </summary>
public enum LevelPatternType
{
    Normal = 0,
    Boss = 1,
    RewardRoom = 2,
    Saber = 3,
    Saber_2 = 4,
}
