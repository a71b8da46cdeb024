using Fletchline.Engine;

/// <summary>The developer panel's operations, bound to its buttons in the scene.</summary>
public sealed class CheatPanel : Component
{
    public SceneObject? debugPanel;

    [NonContent]
    public int openCounter;

    public void Close() => SceneObject.SetActive(false);

    /// <summary>Deletes every stored value and reloads the game scene at once, so no live manager keeps playing on the old values.</summary>
    public void ResetPreferences()
    {
        Prefs.DeleteAll();
        Tweens.KillAll(false);
        Scenes.Load(GameStatesController.GameSceneIndex);
    }

    public void GiveMoney() => Singleton<CurrencyManager>.I?.GainCurrency(false, 1000);

    public void PassLevel()
    {
        Singleton<LevelManager>.I?.IncreaseLevelCount();
        Reload();
    }

    public void LevelDown()
    {
        Singleton<LevelManager>.I?.DecreaseLevelCount();
        Reload();
    }

    public void ToggleDebugPanel()
    {
        if (debugPanel != null)
        {
            debugPanel.SetActive(!debugPanel.ActiveSelf);
        }
    }

    public void PassArrowMergeFast() => SetFastMerge(true);

    public void PassArrowMergeNormal() => SetFastMerge(false);

    public void Open()
    {
    }

    public void DeleteData()
    {
    }

    public void ResetOpenCounter() => openCounter = 0;

    /// <summary>Schedules the game's reminders (the game itself never does; on the desktop they only reach the log).</summary>
    public void ScheduleNotifications() => Singleton<NotificationManager>.I?.ScheduleCurrentNotifications();

    private static void SetFastMerge(bool fast)
    {
        var grid = Singleton<GridMerge>.I;
        if (grid != null)
        {
            grid.isPassingArrowMerge = fast;
        }
    }

    // The level changes through the common way out: tweens cleared, the cover faded in, the level's coins banked.
    private static void Reload()
    {
        var states = Singleton<GameStatesController>.I;
        if (states != null)
        {
            states.ReloadLevel();
        }
        else
        {
            Scenes.Load(GameStatesController.GameSceneIndex);
        }
    }
}
