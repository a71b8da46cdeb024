/// <summary>Arrow modes that power-ups switch on for the rest of a level; they only ever accumulate.</summary>
[Flags]
public enum ShootMode
{
    Default = 0,
    BigBullets = 1,
    FireBullets = 2,
    IceBullets = 4,
}
