using Fletchline.Engine;

/// <summary>A list of colour themes on an object, for scenes that pick a theme without the level manager's pool.</summary>
public class ThemeContainer : Component
{
    public List<ThemeScriptable> themeList = new();

    public ThemeScriptable? GetRandomTheme() => themeList.Count == 0 ? null : themeList[Rand.Range(0, themeList.Count)];
}
