using Fletchline.Engine;

/// <summary>
/// One group of colour themes in the level manager's pool, with the number of levels won while it
/// was the current group. The counter is kept under one key because only the current group counts;
/// a group is reset when the pool moves on to it.
/// </summary>
public class ThemeList
{
    public const string ThemeLevelIndexKey = "themeLevelIndex";

    public string name = "";
    public List<ThemeScriptable> themeList = new();
    public int levelIndex;

    /// <summary>A uniformly random theme of the group; none when the group is empty.</summary>
    public ThemeScriptable? GetRandomTheme() => themeList.Count == 0 ? null : themeList[Rand.Range(0, themeList.Count)];

    /// <summary>
    /// A random theme of the group drawn from <paramref name="levelIndex"/>'s own sequence: the themes are
    /// spread over the levels as a random draw would spread them, but a level played again keeps its
    /// colours, and no other draw of the level moves with the theme. None when the group is empty.
    /// </summary>
    public ThemeScriptable? GetRandomTheme(int levelIndex) =>
        themeList.Count == 0 ? null : themeList[new RandomSource(levelIndex).Range(0, themeList.Count)];

    public void Reset()
    {
        levelIndex = 0;
        SaveThemeList();
    }

    public void SaveThemeList() => Prefs.SetInt(ThemeLevelIndexKey, levelIndex);

    public void LevelWin()
    {
        levelIndex = MathEx.SaturatingAdd(levelIndex, 1);
        SaveThemeList();
    }

    public void UpdateThemeList() => levelIndex = Prefs.GetInt(ThemeLevelIndexKey, 0);
}
