/*
 * Runs the rewarded power-up offers inside a run. The grid's onDamageRegistered event leads to
 * OnRunnerStarted, which checks level, frequency and readiness, draws an offer and schedules it,
 * while TriggerShowButton shows a triggered offer at once. Both paths set boosterAdButton and
 * CurrentType, wire the button through PutCallbacks and share one countdown. A click freezes that
 * countdown; the video's outcome either resumes it or closes the button, and a success goes on to
 * GiveReward. The flags busy, ready and used carry the state between these callbacks.
 */
using System.Collections;
using Fletchline.Engine;

/// <summary>
/// The in-run rewarded booster. On some runs, a few seconds after the arrows were committed, a button offers
/// one randomly drawn power-up for a rewarded video; on boss levels a track trigger shows a short-lived
/// button that knocks the boss back. Watching grants the power-up to the bows at once.
/// </summary>
public class InGameRewardedPowerupManager : Component
{
    /// <summary>
    /// The check in OnRunnerStarted and the record in SpawnBoosterAdButton must use this same key,
    /// or the frequency limit would not see the offers shown.
    /// </summary>
    public const string CounterKey = "runner_boost_rewarded_counter";
    public const string ReadinessName = "In Runner Boost";
    public const float TriggeredLife = 4f;

    /// <summary>
    /// Regular offers need a level index of at least this: with 3, index 2 is refused and 3 passes.
    /// Triggered offers skip the check.
    /// </summary>
    public int levelTreshold = 3;
    public int spawnFrequency = 3;
    public float spawnTime = 5f;
    public float boxLife = 20f;
    public List<InRunnerBooster> boosterButtons = new();
    public List<InRunnerBooster> triggerableBoosterButtons = new();
    public UiImage? fillImage;
    /// <summary>
    /// Number of bows a MultiGun reward passes on. The FireRate reward overwrites it with its own
    /// number of units.
    /// </summary>
    public int intField;

    /// <summary>Parent of the regular buttons, shown while any booster button is up.</summary>
    [NonContent]
    public SceneObject? buttonsParent;

    [NonContent]
    public GenericRewardedButton? boosterAdButton;

    /// <summary>
    /// Kind of the offer prepared last. Only the parameterless overloads read it, since the button
    /// callbacks carry their own kind.
    /// </summary>
    [NonContent]
    public PowerUpSingle.PowerUpType CurrentType;

    [NonContent]
    public bool spawnReady;

    /// <summary>
    /// Seconds left for the shown button. Setting it to 0 also serves as a stop signal: Countdown
    /// closes the button and ends on its next pass.
    /// </summary>
    [NonContent]
    public float lifeCounter;

    /// <summary>
    /// False while a video is under way, so the time left stands still without ending the
    /// countdown.
    /// </summary>
    [NonContent]
    public bool counting;

    /// <summary>
    /// True from the click until one of the three video outcomes; CloseWhenFree waits on it.
    /// </summary>
    [NonContent]
    public bool busy;

    /// <summary>
    /// Blocks a second payout. SpawnTriggerableBoosterAdButton clears it, so a boss push can pay
    /// even after a regular reward.
    /// </summary>
    [NonContent]
    public bool used;

    /// <summary>
    /// Set when a triggered offer opens; further triggers are ignored until CloseButton clears it.
    /// </summary>
    [NonContent]
    public bool ready;

    private Routine? _countdown;
    /// <summary>
    /// Kept from OnStart so that OnDestroyed unsubscribes from the very object it subscribed to.
    /// </summary>
    private GridMerge? _grid;

    public static InGameRewardedPowerupManager? Instance => Singleton<InGameRewardedPowerupManager>.Registered;

    protected override void OnCreate() => Singleton<InGameRewardedPowerupManager>.Register(this);

    protected override void OnStart()
    {
        HideAll(boosterButtons);
        HideAll(triggerableBoosterButtons);
        // The parent is taken from the first regular entry alone, so the other regular buttons are
        // expected under the same one. Without it buttonsParent stays null and the buttons are
        // switched singly.
        var first = boosterButtons.Count > 0 ? boosterButtons[0]?.rewardedButton : null;
        if (first != null && first.Transform.Parent != null)
        {
            buttonsParent = first.Transform.Parent.SceneObject;
        }

        buttonsParent?.SetActive(false);
        _grid = Singleton<GridMerge>.I;
        if (_grid != null)
        {
            _grid.onDamageRegistered += OnRunnerStarted;
        }
    }

    protected override void OnDestroyed()
    {
        if (_grid != null)
        {
            _grid.onDamageRegistered -= OnRunnerStarted;
            _grid = null;
        }
    }

    /// <summary>The arrows are committed: maybe an offer this run.</summary>
    public void OnRunnerStarted()
    {
        if (RewardedOfferGate.LevelIndex() < levelTreshold)
        {
            return;
        }

        if (!RewardedOfferGate.CounterAllows(CounterKey, spawnFrequency) || !RewardedOfferGate.Ready(ReadinessName))
        {
            return;
        }

        if (boosterButtons.Count == 0)
        {
            Log.Warning("In-run booster: no regular offers in the scene; nothing is offered");
            return;
        }

        // Which offer comes changes nothing the run itself plays, so the draw leaves the gameplay stream alone.
        var drawn = boosterButtons[Rand.Looks.Range(0, boosterButtons.Count)];
        if (drawn?.rewardedButton == null)
        {
            Log.Warning("In-run booster: the drawn offer has no button; nothing is offered");
            return;
        }

        // GiveReward ends the level when MultiGun is paid with no bows, so the offer is dropped
        // before a video can be watched. No second draw follows.
        if (drawn.powerupType == PowerUpSingle.PowerUpType.MultiGun && intField <= 0)
        {
            Log.Warning($"In-run booster: a MultiGun offer with {intField} bows would lose the level; nothing is offered");
            return;
        }

        boosterAdButton = drawn.rewardedButton;
        CurrentType = drawn.powerupType;
        spawnReady = true;
        // The object may be destroyed or switched off during the wait, so both are checked before
        // a routine is started on it.
        UtilityRoutines.DelayedCallOrNow(spawnTime, () =>
        {
            if (!IsDestroyed && SceneObject.ActiveInHierarchy)
            {
                StartRoutine(AppearanceCheck());
            }
        });
        PutCallbacks(boosterAdButton, CurrentType);
    }

    private IEnumerator AppearanceCheck()
    {
        while (spawnReady)
        {
            // This second comes on top of spawnTime, so with 5 the button shows about 6 seconds
            // after the commit. It also means PutCallbacks has run before the button is visible,
            // even if the delayed call fires at once.
            yield return new WaitSeconds(1f);
            SpawnBoosterAdButton();
            spawnReady = false;
        }
    }

    public void SpawnBoosterAdButton()
    {
        Log.Debug("Spawn in level booster");
        // The offer is recorded when the button appears, not when it is drawn, so a run that ends
        // during the wait records nothing.
        RewardedOfferGate.Shown(CounterKey, spawnFrequency);
        buttonsParent?.SetActive(true);
        RewardedOfferGate.SetShown(boosterAdButton, true);
        lifeCounter = boxLife;
        StartCountdown(boxLife);
    }

    /// <summary>Shows the triggered offer of <paramref name="typeToTrigger"/> (the boss push) for 4 s.</summary>
    public void TriggerShowButton(PowerUpSingle.PowerUpType typeToTrigger)
    {
        if (ready)
        {
            return;
        }

        InRunnerBooster? entry = null;
        for (int k = 0; k < triggerableBoosterButtons.Count; k++)
        {
            if (triggerableBoosterButtons[k] is { } e && e.powerupType == typeToTrigger && e.rewardedButton != null)
            {
                entry = e;
                break;
            }
        }

        if (entry == null)
        {
            return;
        }

        // The newer offer takes over boosterAdButton, and with it whatever CloseButton and the
        // countdown act on.
        CurrentType = typeToTrigger;
        boosterAdButton = entry.rewardedButton;
        PutCallbacks(boosterAdButton, typeToTrigger);
        SpawnTriggerableBoosterAdButton();
    }

    private void SpawnTriggerableBoosterAdButton()
    {
        // The shared parent is switched on again below, so the regular buttons are hidden one by
        // one first; one still up would otherwise reappear beside the triggered offer.
        HideAll(boosterButtons);
        buttonsParent?.SetActive(false);
        Log.Debug("Spawn in level booster");
        buttonsParent?.SetActive(true);
        RewardedOfferGate.SetShown(boosterAdButton, true);
        used = false;
        lifeCounter = TriggeredLife;
        ready = true;
        StartCountdown(TriggeredLife);
        Log.Debug("Boss push spawned");
    }

    /// <summary>Takes the shown button away once no video is under way.</summary>
    public void CloseActiveButton()
    {
        // The wait for a video needs a routine on an active object; on an inactive one the button
        // is hidden straight away.
        if (SceneObject.ActiveInHierarchy)
        {
            StartRoutine(CloseWhenFree());
        }
        else
        {
            HideShown();
        }
    }

    private IEnumerator CloseWhenFree()
    {
        // Remembered before the loop, because busy is false by the time it ends. Only a close that
        // really waited for a video gets the extra 0.1 seconds.
        bool wasBusy = busy;
        while (busy)
        {
            yield return null;
        }

        if (wasBusy)
        {
            yield return new WaitSeconds(0.1f);
        }

        HideShown();
    }

    /// <summary>
    /// Changes visibility only: the countdown and the ready flag are left as they are, unlike in
    /// CloseButton.
    /// </summary>
    private void HideShown()
    {
        buttonsParent?.SetActive(false);
        RewardedOfferGate.SetShown(boosterAdButton, false);
    }

    // A new countdown replaces the one running, so two never close the same button.
    private void StartCountdown(float life)
    {
        if (_countdown != null)
        {
            StopRoutine(_countdown);
        }

        _countdown = StartRoutine(Countdown(life));
    }

    /// <summary>
    /// Runs once a frame until the time is used up. The zero check stands at the top, so a value
    /// zeroed from outside closes the button before anything else is counted.
    /// </summary>
    private IEnumerator Countdown(float life)
    {
        counting = true;
        lifeCounter = life;
        while (true)
        {
            if (lifeCounter <= 0f)
            {
                lifeCounter = 0f;
                // Cleared before closing, since this routine ends by itself and a later
                // StartCountdown must not try to stop it.
                _countdown = null;
                CloseButton();
                yield break;
            }

            if (counting)
            {
                lifeCounter -= GameTime.DeltaTime;
            }

            if (fillImage != null)
            {
                // Shows the share of time left: with a life of 20 and 5 seconds remaining the fill
                // is 0.25. A life of zero gives an empty image instead of a division by zero.
                fillImage.FillAmount = life > 0f ? MathEx.Clamp01(lifeCounter / life) : 0f;
            }

            yield return null;
        }
    }

    // Each button carries its own kind: a reward reached through an older button pays what that button offered.
    private void PutCallbacks(GenericRewardedButton? button, PowerUpSingle.PowerUpType type)
    {
        if (button == null)
        {
            return;
        }

        // Plain assignments replace earlier handlers, so preparing the same button twice does not
        // make it pay twice.
        button.preAction = OnAdBoosterClicked;
        button.successAction = () => OnVideoWatched(type);
        button.watchFailAction = OnVideoWatchFailed;
        button.showFailAction = OnVideoShowFailed;
    }

    public void OnAdBoosterClicked()
    {
        counting = false;
        busy = true;
        Log.Debug("Ad booster clicked");
    }

    /// <summary>
    /// The video did not open, so the offer stays up and goes on with the time it had left at the
    /// click.
    /// </summary>
    public void OnVideoShowFailed()
    {
        counting = true;
        busy = false;
    }

    public void OnVideoWatchFailed()
    {
        busy = false;
        CloseButton();
        // The click froze the countdown above zero; without this its routine would idle on and
        // never finish.
        lifeCounter = 0f;
    }

    public void OnVideoWatched() => OnVideoWatched(CurrentType);

    private void OnVideoWatched(PowerUpSingle.PowerUpType type)
    {
        busy = false;
        // Closing comes before the grant. Countdown calls CloseButton again on its next pass,
        // which only repeats the same switches.
        CloseButton();
        lifeCounter = 0f;
        GiveReward(type);
    }

    public void CloseButton()
    {
        RewardedOfferGate.SetShown(boosterAdButton, false);
        buttonsParent?.SetActive(false);
        ready = false;
        Log.Debug("In level booster closed");
    }

    public void GiveReward() => GiveReward(CurrentType);

    private void GiveReward(PowerUpSingle.PowerUpType type)
    {
        if (used)
        {
            return;
        }

        // Set before anything is granted, so a repeated callback for the same offer finds it
        // taken.
        used = true;
        var changer = Singleton<GunChanger>.I;
        switch (type)
        {
            case PowerUpSingle.PowerUpType.FireRate:
                // The changer remembers a single effect object in go, so the old one goes back to
                // the pool before a new one overwrites the reference.
                ReturnEffect(changer);
                TakeEffect(changer, ObjectPooler.ObjectType.FireRateCollectGun);
                intField = 200;
                // Each bow gains 200 units: with the fallback of 0.01 that is a fire rate step of
                // 2.
                float unit = Singleton<PowerUpController>.I?.oneUnitFireRateValue ?? 0.01f;
                for (int k = 0; changer != null && k < changer.guns.Count; k++)
                {
                    if (changer.guns[k] is { } gun)
                    {
                        gun.powerUpCollectBump?.BumpObj();
                        gun.FireRateCollect(unit * intField);
                    }
                }

                break;
            case PowerUpSingle.PowerUpType.X6:
                Singleton<MultipleShootController>.I?.SetArrowCount(6);
                Collected(changer, ObjectPooler.ObjectType.PowerUpCollectGunAlti);
                break;
            case PowerUpSingle.PowerUpType.BigBullets:
                Singleton<PlayerShooter>.I?.BigBullets();
                Collected(changer, ObjectPooler.ObjectType.PowerUpCollectGunBig);
                break;
            case PowerUpSingle.PowerUpType.FireBullets:
                Singleton<PlayerShooter>.I?.FireBullets();
                Collected(changer, ObjectPooler.ObjectType.PowerUpCollectGunFireBullets);
                break;
            case PowerUpSingle.PowerUpType.IceBullets:
                Singleton<PlayerShooter>.I?.IceBullets();
                Collected(changer, ObjectPooler.ObjectType.PowerUpCollectGunIceBullets);
                break;
            case PowerUpSingle.PowerUpType.BowLevelUp:
                ReturnEffect(changer);
                TakeEffect(changer, ObjectPooler.ObjectType.FireRateCollectGun);
                changer?.Increment(true);
                BumpBows(changer);
                break;
            case PowerUpSingle.PowerUpType.MultiGun:
                changer?.MultipleGuns(intField, Singleton<MergeGunController>.I?.currentIndexx ?? 0, GunChanger.SpawnType.None);
                // OnRunnerStarted filters this case for regular offers; the check here also covers
                // a reward reached another way.
                if (intField <= 0)
                {
                    Singleton<GameStatesController>.I?.Lose(false);
                    break;
                }

                TakeEffect(changer, ObjectPooler.ObjectType.PowerUpCollectGunMultiGun);
                BumpBows(changer);
                break;
            case PowerUpSingle.PowerUpType.BossPushBack:
                EnemyClassic.bossInstance?.BossPushbackDrive();
                break;
        }
    }

    private static void Collected(GunChanger? changer, ObjectPooler.ObjectType effect)
    {
        ReturnEffect(changer);
        TakeEffect(changer, effect);
        BumpBows(changer);
    }

    private static void ReturnEffect(GunChanger? changer)
    {
        if (changer?.go != null)
        {
            Singleton<ObjectPooler>.I?.ReturnToPool(changer.go);
            changer.go = null;
        }
    }

    /// <summary>
    /// Without a changer or a holder no effect is taken from the pool, and the power-up itself
    /// still applies.
    /// </summary>
    private static void TakeEffect(GunChanger? changer, ObjectPooler.ObjectType effect)
    {
        var holder = changer?.particleHolder;
        if (changer != null && holder != null)
        {
            changer.go = ObjectPooler.SpawnFromPool(effect, holder.Position, holder.Rotation, holder);
        }
    }

    private static void BumpBows(GunChanger? changer)
    {
        for (int k = 0; changer != null && k < changer.guns.Count; k++)
        {
            changer.guns[k]?.powerUpCollectBump?.BumpObj();
        }
    }

    /// <summary>
    /// Entries may be null or lack a button; the gate is then handed null.
    /// </summary>
    private static void HideAll(List<InRunnerBooster> list)
    {
        for (int k = 0; k < list.Count; k++)
        {
            RewardedOfferGate.SetShown(list[k]?.rewardedButton, false);
        }
    }
}
