/// <summary>An arrow level as a named tier: level n is tier n.</summary>
public enum ArrowTierType
{
    WOOD = 0,
    WOOD2 = 1,
    STEEL = 2,
    GOLD = 3,
    TOXIC = 4,
    STAR = 5,
    GEM = 6,
    RAINBOW = 7,
    LIGHTNING = 8,
    MAGIC = 9,
}
