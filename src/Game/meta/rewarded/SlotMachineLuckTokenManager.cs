using Fletchline.Engine;

/// <summary>
/// The luck token: while the first spin of the slot machine runs, two buttons offer a re-roll of every
/// column for a rewarded video, for up to <see cref="boxLife"/> seconds; they go when the first buffs are
/// done. A video still running then holds Play until it has ended (and its re-roll, when watched).
/// </summary>
public class SlotMachineLuckTokenManager : Component
{
    public const string CounterKey = "slot_luck_rewarded_counter";
    public const string ReadinessName = "Luck Token";
    public const float FeedbackDelay = 0.35f;
    public const float FeedbackHide = 3f;

    public int levelTreshold = 3;
    public int spawnFrequency = 3;
    public float boxLife = 20f;
    public bool testMode;
    public GenericRewardedButton? boosterAdButtonTop;
    public GenericRewardedButton? boosterAdButtonBelow;
    public UiImage? fillImage1;
    public UiImage? fillImage2;
    public SceneObject? luckActivatedFeedback;

    [NonContent]
    public int levelCounter;

    [NonContent]
    public float lifeCounter;

    [NonContent]
    public bool counting;

    [NonContent]
    public bool spawnReady;

    [NonContent]
    public bool used;

    private bool _shown;
    private bool _slotEnded;

    public static SlotMachineLuckTokenManager? Instance => Singleton<SlotMachineLuckTokenManager>.Registered;

    /// <summary>True while a luck video (its click sequence) is under way.</summary>
    public bool IsVideoRunning => (boosterAdButtonTop != null && boosterAdButtonTop.IsRunning) || (boosterAdButtonBelow != null && boosterAdButtonBelow.IsRunning);

    protected override void OnCreate() => Singleton<SlotMachineLuckTokenManager>.Register(this);

    protected override void OnStart()
    {
        ShowButtons(false);
        if (!testMode)
        {
            if (RewardedOfferGate.LevelIndex() < levelTreshold || UnlockModifierManager.Instance is not { } unlocks || !unlocks.HasUnlockedAnyModifier())
            {
                return;
            }

            if (!RewardedOfferGate.CounterAllows(CounterKey, spawnFrequency) || !RewardedOfferGate.Ready(ReadinessName))
            {
                return;
            }
        }

        spawnReady = true;
        Bind(boosterAdButtonTop);
        Bind(boosterAdButtonBelow);
    }

    protected override void OnUpdate()
    {
        // The developer key starts the second spin once, whichever of the two managers hears it.
        if (Input.DeveloperMode && Input.GetKeyDown(Key.U) && SecondSlotMachineManager.Instance == null && InMerge())
        {
            Singleton<GridMerge>.I?.SecondBuffActivated();
        }

        if (!_shown)
        {
            return;
        }

        if (counting)
        {
            lifeCounter -= GameTime.DeltaTime;
        }

        float fill = boxLife > 0f ? MathEx.Clamp01(lifeCounter / boxLife) : 0f;
        RewardedOfferGate.SetFill(fillImage1, fill);
        RewardedOfferGate.SetFill(fillImage2, fill);
        if (lifeCounter <= 0f)
        {
            lifeCounter = 0f;
            Hide();
        }
    }

    private static bool InMerge() => Singleton<GameStatesController>.I is { CurrentState: GameStatesController.State.Merge };

    /// <summary>The first spin has started: the buttons come up (not on a buff's first use).</summary>
    public void FirstSlotStarted()
    {
        if (!spawnReady)
        {
            return;
        }

        spawnReady = false;
        var buffs = Singleton<ColumnModifierController>.I;
        if (buffs != null && buffs.firstUse)
        {
            return;
        }

        ShowButtons(true);
        _shown = true;
        levelCounter = spawnFrequency;
        RewardedOfferGate.Shown(CounterKey, spawnFrequency);
        lifeCounter = boxLife;
        counting = true;
        Singleton<GridMerge>.I?.LuckReady();
    }

    /// <summary>The first buffs are done: the buttons go, unless a video is under way (then they go with its end).</summary>
    public void FirstSlotEnded()
    {
        _slotEnded = true;
        spawnReady = false;
        if (!IsVideoRunning)
        {
            Hide();
        }
    }

    private void Bind(GenericRewardedButton? button)
    {
        if (button == null)
        {
            return;
        }

        button.preAction = () => counting = false;
        button.successAction = Reward;
        button.showFailAction = () =>
        {
            counting = true;
            if (_slotEnded)
            {
                Hide();
            }
        };
        button.watchFailAction = Close;
    }

    private void ShowButtons(bool shown)
    {
        RewardedOfferGate.SetShown(boosterAdButtonTop, shown);
        RewardedOfferGate.SetShown(boosterAdButtonBelow, shown);
    }

    private void Hide()
    {
        _shown = false;
        counting = false;
        ShowButtons(false);
    }

    private void Close()
    {
        Hide();
        lifeCounter = 0f;
    }

    private void Reward()
    {
        Close();
        if (used)
        {
            return;
        }

        used = true;
        Singleton<GridMerge>.I?.LuckTokenActivated();
        var feedback = luckActivatedFeedback;
        if (feedback != null)
        {
            UtilityRoutines.DelayedCallOrNow(FeedbackDelay, () => feedback?.SetActive(true));
            UtilityRoutines.DelayedCallOrNow(FeedbackHide, () => feedback?.SetActive(false));
        }
    }
}
