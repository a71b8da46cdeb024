/// <summary>The column buffs. Stored by name in the unlock strings, so the names are a stored format.</summary>
public enum ColumnModifierType
{
    None = 0,
    X2 = 1,
    X3 = 2,
    RankDown = 3,
    Fire = 4,
    Frost = 5,
    Grow = 6,
    RankUp = 7,
}
