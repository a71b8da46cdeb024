/// <summary>Arrow tags as bit flags. Only Ice and Fire are ever set (by buffs and shoot modes).</summary>
[Flags]
public enum BulletTags
{
    None = 0,
    Ice = 1,
    Fire = 2,
    Electric = 4,
    Toxic = 8,
    All = 15,
}
