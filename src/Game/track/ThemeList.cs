/*
 * Reset zeroes the level index both in memory and in Prefs.
 */
using Fletchline.Engine;

public class ThemeList
{
    public string name = "";
    public int levelIndex;

    public void Reset()
    {
        levelIndex = 0;
        Prefs.SetInt("themeLevelIndex", levelIndex);
    }
}
