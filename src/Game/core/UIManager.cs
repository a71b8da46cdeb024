/*
 * Phase methods such as BeforeGame, InGame and EndGame first hide panels through CloseAll, then
 * switch on the ones their phase needs, so the closing must come first. Win and Fail also close
 * first, but leave their result panel to a delayed call on the scene's shared timer. Button
 * clicks, bound once in OnStart, go to GameStatesController. The boss flag is shared state:
 * ShowBossLevel sets it and BeforeGame reads it when writing titles.
 */
using System.Globalization;
using Fletchline.Engine;

/// <summary>
/// Switches the game scene's panels for each phase of the level, writes the level number into the level
/// texts and binds the result panels' buttons to the ways back to the merge screen.
/// </summary>
public sealed class UIManager : Singleton<UIManager>
{
    public const string LevelWord = "关卡";
    public const string BossLevelWord = "首领关卡";

    public SceneObject? beforeGameUI;
    public SceneObject? inGameUI;
    public SceneObject? endGameUI;
    public SceneObject? commonIngameUI;
    public SceneObject? mergeProgressBar;
    public SceneObject? currencyPanel;
    public SceneObject? winUI;
    public SceneObject? noAdWinUI;
    public SceneObject? bigWinUI;
    public SceneObject? failUI;
    /// <summary>
    /// Seconds of scaled game time, so a slowed time scale lengthens the wait; zero shows the panel
    /// inside the call itself.
    /// </summary>
    public float failUIDelay = 0.6f;
    public float winUIDelay = 0.6f;
    public float newHighScoreTextStay = 1.5f;
    public List<UiText> levelTexts = new();
    public List<UiText> numberLevelTexts = new();
    public List<UiText> numberNextLevelTexts = new();
    public CanvasGroup? progressBarBackground;
    public RectTransform? moneyCollector;
    public SceneObject? newHexScoreText;
    public SceneObject? commonInGameLevelText;
    public SceneObject? commonInGameBossLevelText;
    public UiButton? winToBeforeButton;
    public UiButton? bigWinToBeforeButton;
    public UiButton? restartButton;
    public UiButton? failContinueButton;

    // The first level's win panel has no advertisement offer; its continue control leads back like the others.
    public UiButton? noAdWinToBeforeButton;

    [NonContent]
    public bool isBossLevel;

    protected override void OnStart()
    {
        Bind(winToBeforeButton, WinToMerge);
        Bind(bigWinToBeforeButton, WinToMerge);
        Bind(restartButton, Restart);
        Bind(failContinueButton, LoseToMerge);

        // An assigned button wins; otherwise the panel's own children are searched. The result
        // stays in a local, so the public field keeps its assigned value.
        var noAdContinue = noAdWinToBeforeButton;
        if (noAdContinue == null && noAdWinUI != null)
        {
            noAdContinue = noAdWinUI.GetComponentInChildren<UiButton>(true);
        }

        if (noAdContinue == null && noAdWinUI != null)
        {
            Log.Warning("The first level's win panel has no continue button; the level could not be left");
        }

        Bind(noAdContinue, WinToMerge);
    }

    public void CloseAll()
    {
        SetActive(beforeGameUI, false);
        SetActive(inGameUI, false);
        SetActive(winUI, false);
        SetActive(endGameUI, false);
        SetActive(failUI, false);
        SetActive(bigWinUI, false);
        SetActive(mergeProgressBar, false);
        SetActive(currencyPanel, false);
        SetActive(commonIngameUI, false);
    }

    /// <summary>
    /// Unlike CloseAll, leaves winUI, bigWinUI and failUI as they are, so a result panel already
    /// showing stays up.
    /// </summary>
    public void CloseInGamePack()
    {
        SetActive(beforeGameUI, false);
        SetActive(inGameUI, false);
        SetActive(endGameUI, false);
        SetActive(mergeProgressBar, false);
        SetActive(currencyPanel, false);
        SetActive(commonIngameUI, false);
    }

    public void BeforeGame()
    {
        CloseAll();
        var levels = Singleton<LevelManager>.I;
        // Without a level manager the texts fall back to the first level.
        int index = levels != null ? levels.LevelIndex : 0;
        // On a boss level the title written by ShowBossLevel is kept; the plain number texts below
        // are still updated.
        if (!isBossLevel)
        {
            SetTexts(levelTexts, LevelWord + " " + (index + 1L).ToString(CultureInfo.InvariantCulture));
        }

        // LevelIndex counts from zero: index 4 shows 5 here and 6 as the next level. The long
        // literals keep the sum from overflowing int.
        SetTexts(numberLevelTexts, (index + 1L).ToString(CultureInfo.InvariantCulture));
        SetTexts(numberNextLevelTexts, (index + 2L).ToString(CultureInfo.InvariantCulture));
        SetActive(beforeGameUI, true);
        SetActive(currencyPanel, true);
    }

    public void MergeGunProgressBar()
    {
        CloseAll();
        Singleton<MergeGunController>.I?.UpdateGuns(false);
        SetActive(mergeProgressBar, true);
        if (progressBarBackground != null)
        {
            Singleton<BackgroundManager>.I?.SlowSet(progressBarBackground, true, null, -1f);
        }
    }

    public void InGame()
    {
        CloseAll();
        SetActive(inGameUI, true);
        SetActive(currencyPanel, true);
        SetActive(commonIngameUI, true);
    }

    public void EndGame()
    {
        CloseAll();
        SetActive(endGameUI, true);
        SetActive(currencyPanel, true);
        SetActive(commonIngameUI, true);
    }

    public void Win()
    {
        CloseAll();
        var levels = Singleton<LevelManager>.I;
        // Index 0, or no level manager, picks noAdWinUI; index 3, for example, picks winUI. The
        // choice is made now, so a level index that changes during the delay does not alter it.
        resultPanel = levels != null && levels.LevelIndex != 0 ? winUI : noAdWinUI;
        UtilityRoutines.DelayedCallOrNow(winUIDelay, showResultPanel);
    }

    public void BigWin() => Win();

    public void Fail()
    {
        CloseAll();
        failPanel = failUI;
        UtilityRoutines.DelayedCallOrNow(failUIDelay, showFailPanel);
    }

    /// <summary>
    /// Win and Fail hide the currency panel through CloseAll; this brings it back without touching
    /// the other panels.
    /// </summary>
    public void PostEndGameMoneyReward() => SetActive(currencyPanel, true);

    public void ShowBossLevel()
    {
        isBossLevel = true;
        // Written here as well as guarded by the flag, so the boss title holds whether this runs
        // before or after BeforeGame.
        SetTexts(levelTexts, BossLevelWord);
        SetActive(commonInGameLevelText, false);
        SetActive(commonInGameBossLevelText, true);
    }

    public void OpenNewHexScoreText()
    {
        hexScoreText = newHexScoreText;
        SetActive(hexScoreText, true);
        UtilityRoutines.DelayedCallOrNow(newHighScoreTextStay, hideHexScoreText);
    }

    // The result and the new record come in the run's last frame: their delayed calls are made with the
    // manager, and each call's panel is kept in a field when the call is made.
    private readonly CustomDelegate showResultPanel;
    private readonly CustomDelegate showFailPanel;
    private readonly CustomDelegate hideHexScoreText;
    private SceneObject? resultPanel;
    private SceneObject? failPanel;
    private SceneObject? hexScoreText;

    public UIManager()
    {
        // The lambdas read their field when they fire, so one delegate serves repeated calls
        // without a new closure. They use instance members, which field initializers cannot
        // reference, hence the constructor.
        showResultPanel = () => SetActive(resultPanel, true);
        showFailPanel = () => SetActive(failPanel, true);
        hideHexScoreText = () => SetActive(hexScoreText, false);
    }

    /// <summary>
    /// The controller is looked up at click time, not when bound; with none present the click does
    /// nothing.
    /// </summary>
    private static void WinToMerge() => Singleton<GameStatesController>.I?.WinToMerge();

    private static void Restart() => Singleton<GameStatesController>.I?.Restart();

    private static void LoseToMerge() => Singleton<GameStatesController>.I?.LoseToMerge();

    /// <summary>
    /// Adds a handler on each call, so binding the same button twice would run its action twice per
    /// click.
    /// </summary>
    private static void Bind(UiButton? button, Action action)
    {
        if (button != null)
        {
            button.Clicked += action;
        }
    }

    /// <summary>
    /// Empty slots in the list are skipped, but the list itself must not be null.
    /// </summary>
    private static void SetTexts(List<UiText> texts, string value)
    {
        for (int k = 0; k < texts.Count; k++)
        {
            if (texts[k] != null)
            {
                texts[k].Text = value;
            }
        }
    }

    /// <summary>
    /// Unset panels are skipped, so a scene may leave out those it does not use.
    /// </summary>
    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj != null)
        {
            obj.SetActive(active);
        }
    }
}
