/// <summary>
/// What the level progress bar asks of the track content: the level table's bonus-level rule and
/// the theme manager that applies a level's theme pack. The track content plugs its own in; until
/// then the table's default rule (first bonus level 10, then every 8th) applies and no theme pack
/// is applied.
/// </summary>
public static class InterlevelProgressBarLinks
{
    public const int DefaultFirstBonusLevel = 10;
    public const int DefaultBonusLevelPeriod = 8;

    /// <summary>The level table's first bonus level and bonus period; null: the defaults.</summary>
    public static Func<(int FirstBonusLevel, int BonusLevelPeriod)>? BonusRule { get; set; }

    /// <summary>Applies the theme pack of an index; null: there is no theme manager.</summary>
    public static Action<int>? UseThemepack { get; set; }

    public static (int FirstBonusLevel, int BonusLevelPeriod) CurrentBonusRule =>
        BonusRule?.Invoke() ?? (DefaultFirstBonusLevel, DefaultBonusLevelPeriod);

    public static void Clear()
    {
        BonusRule = null;
        UseThemepack = null;
    }
}
