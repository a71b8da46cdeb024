using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The merge screen's controller: sizes and centres the grid, restores the stored cells (and hands out
/// the first arrow or the tutorial), keeps the spawn and Play buttons in the right state, runs the Play
/// sequence and hands the committed arrows over to the run. The cell-walking half lives in
/// GridMerge.Cells.cs; a scene without grid columns skips the grid and hands over no arrows.
/// </summary>
public partial class GridMerge : Singleton<GridMerge>, IAdCompleted
{
    public const string SpawnArrowPlacement = "Spawn Arrow";

    public int rowCount = 3;
    public int columnCount = 3;
    public float collectorModifierZOffset = 1.2f;
    public float collectorHorizontalOffset = 0.5f;
    public float collectorVerticalOffset = 0.3f;
    public UiButton? spawnButton;
    public UiButton? spawnButtonWithAd;
    public UiButton? rareSpawnButtonWithAd;
    public UiButton? playButton;
    public float bulletDamping = 8f;
    public float betweenColumnDelay = 0.1f;
    public float inColumnDelay = 0.33f;
    public float fadeTargetZ;
    public float fadeDuration = 1f;
    public AnimationCurve? fadeCurve;
    public float progressFinalDelay = 0.5f;
    public AsymmetricalBump? progressFinishGunBump;
    public Transform? progressFinishGunParticleTarget;
    public BumpGeneric? bulletInsertBump;
    public SceneObject? bulletInsertParticleHolder;
    public float toGunFirstDelay = 0.3f;
    public float toGunCooldown = 0.1f;
    public BumpGeneric? buyButtonBump;
    public BumpGeneric? buyButtonSuccessBump;
    public BumpGeneric? rewardedBuyButtonSuccessBump;

    [NonContent]
    public EffectModulesContainer? buyButtonInsufficientFlash;

    public UiImage? buyButtonImage;
    public Sprite? buyButtonReady;
    public Sprite? buyButtonNotReady;
    public SceneObject? tutorialObj;
    public float toBowTotalDuration = 1f;
    public AnimationCurve? toBowPosCurve;
    public AnimationCurve? toBowRotCurve;
    public AnimationCurve? toBowScaleCurve;
    public float toBowScaleMlp = 1.3f;

    [NonContent]
    public bool canPlayButton = true;

    [NonContent]
    public float averageDamage = 1f;

    public bool isPassingArrowMerge;
    public float minPositionOffset = 1.5f;

    [NonContent]
    public float firstPositionX;

    public Transform? mergeCam;

    [NonContent]
    public Vector3 mergeCamPos0;

    public float totalCamShift;
    public float backShiftPerAspectRatioForLast = 0.05f;
    public float camShiftTreshold = 0.7f;
    public AnimationCurve? translateCurve;
    public float delayAfterBuff = 0.5f;
    public float maxToGunTime = 3f;
    public float delayBeforeSlotMachine = 0.2f;

    [NonContent]
    public bool buyButtonClickable;

    [NonContent]
    public bool playButtonHiddden;

    [NonContent]
    public bool rewardedSpawnAvailable;

    [NonContent]
    public Routine? spawnWithAdRoutine;

    [NonContent]
    public bool canContinueAfterAd;

    [NonContent]
    public bool adShowSuccessful;

    public float delayAfterAdClose = 0.5f;

    [NonContent]
    public float screenAspectRatio;

    public Transform? freeArrowParticle;

    [NonContent]
    public Vector3 freeArrowParticlePos0;

    [NonContent]
    public Vector3 buyButtonScale0 = Vector3.One;

    [NonContent]
    public bool availableSpace;

    [NonContent]
    public int expectedCount;

    [NonContent]
    public int reachedCount;

    [NonContent]
    public bool didStop;

    [NonContent]
    public bool waitingForBuff = true;

    [NonContent]
    public bool waitingForSecondBuff;

    public Transform? bulletRatioBar;
    public Transform? bulletTierUpgradeAnimation;

    [NonContent]
    public List<int>? countList;

    [NonContent]
    public bool isBuyBumping;

    [NonContent]
    public Tween? fadeTween;

    /// <summary>
    /// Arrows per level for the run's arrow pools when the scene has no grid columns (nothing is
    /// committed then, but the run still needs arrows to shoot).
    /// </summary>
    public List<int> arrowCountsPerLevel = new() { 4 };

    // Hand-over routine state.
    private int _totalBoostToReach;
    private bool _shouldContinue;
    private bool _canPassMergeToCollectEnd;

    // The committed arrows as the hand-over sees them, in commit order.
    private readonly List<CommitItem> _commit = new();

    /// <summary>Raised once per level when the arrows are committed, after <see cref="averageDamage"/> is set.</summary>
    public event CustomDelegate? onDamageRegistered;

    /// <summary>Raised when the Play sequence starts.</summary>
    public event CustomDelegate? onButtonPressedFirst;

    /// <summary>Set at Play and kept for the level; column buffs act only while it is set.</summary>
    [NonContent]
    public bool IsTransition { get; set; }

    // ---------------- lifecycle ----------------

    protected override void OnCreate()
    {
        CoreHooks.UpdateBuyReady = UpdateBuyReady;
        firstPositionX = Transform.Position.X;
        if (freeArrowParticle != null)
        {
            freeArrowParticlePos0 = freeArrowParticle.Position;
        }

        screenAspectRatio = Screen.Width > 0 ? (float)Screen.Height / Screen.Width : 16f / 9f;
        if (mergeCam != null)
        {
            mergeCamPos0 = mergeCam.Position;
        }

        if (buyButtonBump != null)
        {
            buyButtonScale0 = buyButtonBump.Transform.LocalScale;
        }
    }

    protected override void OnDestroyed()
    {
        if (CoreHooks.UpdateBuyReady == UpdateBuyReady)
        {
            CoreHooks.UpdateBuyReady = null;
        }
    }

    protected override void OnStart()
    {
        BuildGridCells();
        if (buyButtonSuccessBump != null)
        {
            buyButtonInsufficientFlash = buyButtonSuccessBump.GetComponent<EffectModulesContainer>();
        }

        if (spawnButton != null)
        {
            spawnButton.Clicked += SpawnOneOrdered;
        }

        if (spawnButtonWithAd != null)
        {
            spawnButtonWithAd.Clicked += SpawnOneOrderedWithAd;
        }

        if (playButton != null)
        {
            playButton.Clicked += PlayButton;
        }

        bulletInsertParticleHolder?.SetActive(false);
        Timer()?.DelayedCall(0.02f, RestoreGrid);
    }

    private static UtilityRoutines? Timer() => Singleton<UtilityRoutines>.I;

    private static int LevelIndex() => Singleton<LevelManager>.I?.LevelIndex ?? 0;

    private void RestoreGrid()
    {
        bool any = false;
        RestoreCells(ref any);
        if (HasGrid && !any)
        {
            if (LevelIndex() == 0)
            {
                Timer()?.DelayedCall(0.25f, ShowTutorial);
            }
            else
            {
                // The first arrow of a fresh grid is a gift, not a purchase.
                bool placed = false;
                var pos = Vector3.Zero;
                PlaceArrow(Singleton<BulletLevelController>.I?.GetCurrentBulletSpawnLevel() ?? 0, ref placed, ref pos);
            }
        }

        Timer()?.DelayedCall(0.5f, () =>
        {
            var ads = AdManagerBase.Instance;
            rewardedSpawnAvailable = ads != null ? LevelIndex() >= ads.firstRewardedSpawnLevel : LevelIndex() > 0;
            UpdateBuyReady();
        });
    }

    private void ShowTutorial()
    {
        if (!canPlayButton)
        {
            return;
        }

        tutorialObj?.SetActive(true);
        playButton?.SceneObject.SetActive(false);
        playButtonHiddden = true;
    }

    // ---------------- buttons ----------------

    /// <summary>Refreshes the Play, coin and rewarded spawn buttons.</summary>
    public void UpdateBuyReady()
    {
        if (playButtonHiddden && CheckCanGo())
        {
            if (playButton != null)
            {
                playButton.SceneObject.SetActive(true);
                Tweens.PunchScale(playButton.Transform, new Vector3(0.1f), 0.5f, 10, 1f);
            }

            playButtonHiddden = false;
        }

        availableSpace = CheckForAvailableSpace();
        if (availableSpace)
        {
            GiftSpaceAvailable();
        }

        var bumpObj = buyButtonBump != null ? buyButtonBump.SceneObject : null;
        if (bumpObj != null && !bumpObj.ActiveInHierarchy)
        {
            SetBuySprite(false);
            buyButtonClickable = false;
            Tweens.Kill(bumpObj.Transform);
        }

        var states = Singleton<GameStatesController>.I;
        if (states == null || states.CurrentState != GameStatesController.State.Merge)
        {
            if (buyButtonBump != null)
            {
                buyButtonBump.CanInfiniteBump = false;
            }

            isBuyBumping = false;
            SetBuySprite(false);
            return;
        }

        int price = Singleton<BulletLevelController>.I?.GetSpawnCost() ?? 0;
        var wallet = Singleton<CurrencyManager>.I;
        bool affordable = wallet != null && wallet.CanLoseCurrency(false, price);
        if (availableSpace && affordable)
        {
            ShowSpawnHolders(coin: true);
            StartBuyBump();
            SetBuySprite(true);
            buyButtonClickable = true;
        }
        else if (availableSpace)
        {
            StopBuyBump(false);
            ShowSpawnHolders(coin: !rewardedSpawnAvailable);
        }
        else
        {
            StopBuyBump(true);
            ShowSpawnHolders(coin: true);
        }
    }

    private static SceneObject? Holder(UiButton? button) => button?.Transform.Parent?.Parent?.SceneObject;

    // One of the coin and rewarded spawn buttons is shown, with the spawn-step bar under it.
    private void ShowSpawnHolders(bool coin)
    {
        Holder(spawnButtonWithAd)?.SetActive(!coin);
        Holder(spawnButton)?.SetActive(coin);
        var shown = coin ? spawnButton : spawnButtonWithAd;
        var parent = shown?.Transform.Parent;
        if (bulletRatioBar != null && parent != null)
        {
            bulletRatioBar.SetParent(parent, true);
            bulletRatioBar.SetAsFirstSibling();
            var grand = bulletRatioBar.Parent?.Parent;
            if (bulletTierUpgradeAnimation != null && grand != null)
            {
                bulletTierUpgradeAnimation.SetParent(grand, true);
                bulletTierUpgradeAnimation.SetAsFirstSibling();
            }
        }
    }

    private void StartBuyBump()
    {
        if (isBuyBumping)
        {
            return;
        }

        isBuyBumping = true;
        Timer()?.DelayedCall(0.6f, () =>
        {
            if (!isBuyBumping || buyButtonBump == null)
            {
                return;
            }

            var t = buyButtonBump.Transform;
            t.LocalScale = buyButtonScale0;
            Tweens.PunchScale(t, new Vector3(0.08f), 0.8f, 1, 1f).SetLoops(-1);
        });
    }

    private void StopBuyBump(bool clearEndless)
    {
        if (isBuyBumping)
        {
            isBuyBumping = false;
            if (buyButtonBump != null)
            {
                if (clearEndless)
                {
                    buyButtonBump.CanInfiniteBump = false;
                }

                var t = buyButtonBump.Transform;
                Tweens.Kill(t);
                Timer()?.DelayedCall(0.3f, () =>
                {
                    if (t != null && !isBuyBumping)
                    {
                        Tweens.Kill(t);
                    }
                });
            }

            SetBuySprite(false);
            buyButtonClickable = false;
        }
    }

    private void SetBuySprite(bool ready)
    {
        if (buyButtonImage != null)
        {
            buyButtonImage.Sprite = ready ? buyButtonReady : buyButtonNotReady;
        }
    }

    // ---------------- buying ----------------

    /// <summary>The coin spawn button: buys one arrow of the current step's level into the first empty cell.</summary>
    public void SpawnOneOrdered()
    {
        if (buyButtonSuccessBump != null && buyButtonClickable)
        {
            buyButtonSuccessBump.BumpObj();
        }

        var table = Singleton<BulletLevelController>.I;
        var wallet = Singleton<CurrencyManager>.I;
        int price = table?.GetSpawnCost() ?? 0;
        if (canPlayButton && wallet != null && wallet.CanLoseCurrency(false, price))
        {
            PlaySound(SoundModule.SoundPlayableType.Click2);
            if (CheckForAvailableSpace())
            {
                ChargedSpawn(table?.GetCurrentBulletSpawnLevel() ?? 0, chargeCoins: true, out _);
            }

            return;
        }

        wallet?.InsufficientTotalCoin();
        buyButtonInsufficientFlash?.Activate(false);
        buyButtonSuccessBump?.BumpObj();
    }

    /// <summary>The rewarded spawn button: one arrow for a watched video (at most one such spawn at a time).</summary>
    public void SpawnOneOrderedWithAd()
    {
        rewardedBuyButtonSuccessBump?.BumpObj();
        if (spawnWithAdRoutine != null)
        {
            return;
        }

        spawnWithAdRoutine = StartRoutine(SpawnWithAdRoutine());
    }

    private IEnumerator SpawnWithAdRoutine()
    {
        var ads = AdManagerBase.Instance;
        if (ads != null)
        {
            bool answered = false;
            bool online = false;
            ads.CheckInternetConnectionAsync(connected =>
            {
                answered = true;
                online = connected;
            });
            while (!answered)
            {
                yield return null;
            }

            if (!online)
            {
                Toast("Network not found!");
                spawnWithAdRoutine = null;
                yield break;
            }

            if (!ads.CheckRewardedAdLoaded(SpawnArrowPlacement))
            {
                Toast("Ad not loaded!");
                spawnWithAdRoutine = null;
                yield break;
            }

            PlaySound(SoundModule.SoundPlayableType.Click2);
            ads.SetAdCompletedListener(this);
            canContinueAfterAd = false;
            adShowSuccessful = false;
            ads.ShowRewardedAd(SpawnArrowPlacement);
            while (!canContinueAfterAd)
            {
                yield return null;
            }

            if (!adShowSuccessful)
            {
                Toast("广告失败!");
                spawnWithAdRoutine = null;
                yield break;
            }
        }

        yield return new WaitSeconds(delayAfterAdClose);

        // Paid for by the video: the arrow takes no coins, though it counts toward the spawn step.
        int level = Singleton<BulletLevelController>.I?.GetCurrentBulletSpawnLevel() ?? 0;
        if (ChargedSpawn(level, chargeCoins: false, out var cellPos))
        {
            FreeArrowEffect(cellPos);
        }

        spawnWithAdRoutine = null;
    }

    public void OnAdComplete(AdCompleteStatus status)
    {
        canContinueAfterAd = true;
        adShowSuccessful = status == AdCompleteStatus.SUCCESS;
    }

    /// <summary>One reward arrow of <paramref name="spawnLevel"/>; false (and nothing changes) when the grid is full.</summary>
    public bool SpawnArrowInLevel(int spawnLevel)
    {
        if (!CheckForAvailableSpace())
        {
            return false;
        }

        if (!ChargedSpawn(spawnLevel, chargeCoins: false, out var cellPos))
        {
            return false;
        }

        FreeArrowEffect(cellPos);
        return true;
    }

    // The common tail of every spawn: place, (charge), count, refresh, hide the hint.
    private bool ChargedSpawn(int level, bool chargeCoins, out Vector3 cellPos)
    {
        bool placed = false;
        cellPos = Vector3.Zero;
        PlaceArrow(level, ref placed, ref cellPos);
        if (!placed)
        {
            return false;
        }

        var table = Singleton<BulletLevelController>.I;
        if (chargeCoins)
        {
            Singleton<CurrencyManager>.I?.LoseCurrency(false, table?.GetSpawnCost() ?? 0);
        }

        if (table != null)
        {
            table.BulletSpawned();
        }
        else
        {
            BulletSpawnLevelController.Instance?.BulletSpawned();
        }

        UpdateBuyReady();
        tutorialObj?.SetActive(false);
        return true;
    }

    private void FreeArrowEffect(Vector3 cellPos)
    {
        if (freeArrowParticle == null)
        {
            UpdateBuyReady();
            return;
        }

        var fx = freeArrowParticle;
        fx.Position = freeArrowParticlePos0;
        fx.SceneObject.SetActive(true);
        Tweens.Move(fx, cellPos + 0.3f * Vector3.UnitY, 0.5f).OnComplete(() =>
        {
            if (fx != null)
            {
                fx.SceneObject.SetActive(false);
            }

            UpdateBuyReady();
        });
    }

    private static void Toast(string text) => CanvasMessageText.instance?.CreateText(text, 2f);

    private static void PlaySound(SoundModule.SoundPlayableType type) => SoundModule.Instance?.PlayClip(type);

    // ---------------- Play ----------------

    /// <summary>The Play button: starts the Play sequence once, when some column holds an arrow.</summary>
    public void PlayButton()
    {
        if (!canPlayButton || !CheckCanGo())
        {
            return;
        }

        canPlayButton = false;
        IsTransition = true;
        UpdateBuyReady();
        ResetMergeInput();
        PlaySound(SoundModule.SoundPlayableType.Click2);
        StartRoutine(PlaySequence());
    }

    private IEnumerator PlaySequence()
    {
        FinishMergeInput();
        RaiseSafely(onButtonPressedFirst, "GridMerge.onButtonPressedFirst");
        InterlevelProgressBar.Instance?.Hide();
        SlideButtonsAway();
        BulletSpawnLevelController.Instance?.OnGameStart();
        yield return new WaitSeconds(delayBeforeSlotMachine);

        // No column buffs can be drawn without a buff controller: the first spin is over at once.
        Log.Debug("Started slot sequence");
        BuffCompleted();
        while (waitingForBuff)
        {
            yield return null;
        }

        Log.Debug("Ended slot sequence 1");
        while (waitingForSecondBuff)
        {
            yield return null;
        }

        yield return new WaitSeconds(delayAfterBuff);
        bool started = false;
        StartSetOff(ref started);
        if (!started)
        {
            // No grid: nothing sets off, so the commit starts at once (with nothing committed).
            ForceStart();
        }
    }

    private void SlideButtonsAway()
    {
        var anchor = spawnButton != null ? spawnButton.Transform.Position : Transform.Position;
        var right = 1000f * Vector3.UnitX;
        if (playButton != null)
        {
            var play = playButton.SceneObject;
            Tweens.Move(playButton.Transform, anchor + right, 0.5f).OnComplete(() => play?.SetActive(false));
        }

        SlideLeft(spawnButton?.Transform, anchor - right, spawnButton?.SceneObject);
        SlideLeft(Holder(spawnButtonWithAd)?.Transform, anchor - right, spawnButtonWithAd?.SceneObject);
        SlideLeft(rareSpawnButtonWithAd?.Transform, anchor - right, rareSpawnButtonWithAd?.SceneObject);
    }

    private static void SlideLeft(Transform? t, Vector3 to, SceneObject? hide)
    {
        if (t == null)
        {
            hide?.SetActive(false);
            return;
        }

        Tweens.Move(t, to, 0.5f).OnComplete(() => hide?.SetActive(false));
    }

    /// <summary>The first spin's buffs are in place.</summary>
    public void BuffCompleted() => waitingForBuff = false;

    /// <summary>
    /// A second spin (or a luck re-roll) would run here. This grid has no slot machine to spin it, so
    /// nothing is awaited: waiting for a spin that never reports would hold Play for ever.
    /// </summary>
    public void SecondBuffActivated()
    {
    }

    public void SecondBuffCompleted() => waitingForSecondBuff = false;

    /// <summary>The grid's move away along world z when Play ends.</summary>
    public void Fade()
    {
        fadeTween?.Kill();
        var t = Tweens.MoveZ(Transform, fadeTargetZ, fadeDuration);
        fadeTween = fadeCurve != null ? t.SetEase(fadeCurve) : t;
    }

    /// <summary>Feedback of an arrow entering the bow.</summary>
    public void BulletInsert()
    {
        bulletInsertBump?.BumpObj();
        if (bulletInsertParticleHolder != null)
        {
            bulletInsertParticleHolder.SetActive(false);
            bulletInsertParticleHolder.SetActive(true);
        }

        PlaySound(SoundModule.SoundPlayableType.GridArrowToBow);
    }

    // ---------------- grid queries (answered by the cells when the scene has them) ----------------

    /// <summary>True when the scene has grid columns (false: no arrows are bought, merged or committed).</summary>
    public bool HasGrid
    {
        get
        {
            bool has = false;
            HasColumns(ref has);
            return has;
        }
    }

    /// <summary>Some column holds an arrow (boxes do not count); always true without a grid.</summary>
    public bool CheckCanGo()
    {
        if (!HasGrid)
        {
            return true;
        }

        int arrows = 0;
        CountArrows(ref arrows);
        return arrows > 0;
    }

    /// <summary>Number of empty cells in use.</summary>
    public int GetEmptyCount()
    {
        int n = 0;
        CountEmpty(ref n);
        return n;
    }

    /// <summary>Some cell in use is empty.</summary>
    public bool CheckForAvailableSpace() => GetEmptyCount() > 0;

    /// <summary>Number of cells in use whose stored key holds no arrow.</summary>
    public int GetSavedEmptyCount()
    {
        int n = 0;
        CountSavedEmpty(ref n);
        return n;
    }

    /// <summary>Resizes the grid for the current highest arrow level.</summary>
    public void RedrawGrid()
    {
        BuildGridCells();
        UpdateBuyReady();
    }

    /// <summary>Raises every grid arrow below <paramref name="newMinLevel"/> to it, one rise every 0.02 s.</summary>
    public void UpgradeMinLevels(int newMinLevel) => UpgradeMinLevelsCells(newMinLevel);

    /// <summary>Fills every empty cell with arrows of <paramref name="fillLevel"/> and raises lower arrows to it.</summary>
    public void FillWithLevel(int fillLevel) => FillWithLevelCells(fillLevel);

    public void LuckTokenActivated()
    {
    }

    public void LuckReady()
    {
    }

    partial void HasColumns(ref bool has);

    partial void CountArrows(ref int arrows);

    partial void CountEmpty(ref int empty);

    partial void CountSavedEmpty(ref int empty);

    partial void BuildGridCells();

    partial void RestoreCells(ref bool anyItem);

    partial void PlaceArrow(int level, ref bool placed, ref Vector3 cellPos);

    partial void GiftSpaceAvailable();

    partial void ResetMergeInput();

    partial void FinishMergeInput();

    partial void StartSetOff(ref bool started);

    partial void CollectCommitted(List<CommitItem> into);

    partial void UpgradeMinLevelsCells(int minLevel);

    partial void FillWithLevelCells(int fillLevel);

    // ---------------- hand-over ----------------

    /// <summary>One arrival at a gathering point; the last expected one starts the commit.</summary>
    public void ABulletReached()
    {
        reachedCount++;
        if (reachedCount >= expectedCount && !didStop)
        {
            didStop = true;
            AllReached();
        }
    }

    /// <summary>Starts the commit unless it already ran.</summary>
    public void ForceStart()
    {
        if (!didStop)
        {
            didStop = true;
            AllReached();
        }
    }

    public void AllReached()
    {
        didStop = true;
        var states = Singleton<GameStatesController>.I;
        if (states != null)
        {
            var timer = Timer();
            if (timer != null)
            {
                timer.DelayedCall(states.progressBarDelay, states.MergeToCollectStart);
            }
            else
            {
                states.MergeToCollectStart();
            }
        }

        StartRoutine(AllReachedRoutine());
    }

    /// <summary>Commits the arrows, fills the magazine as each flies into the bow, sizes the pools and starts the run.</summary>
    public IEnumerator AllReachedRoutine()
    {
        var states = Singleton<GameStatesController>.I;
        if (isPassingArrowMerge)
        {
            GameTime.TimeScale = 10f;
        }

        _commit.Clear();
        CollectCommitted(_commit);
        var table = Singleton<BulletLevelController>.I;
        int pools = ObjectPoolerBullet.I != null ? ObjectPoolerBullet.I.Pools.Count : 0;
        if (!HasGrid)
        {
            countList = new List<int>(arrowCountsPerLevel);
        }
        else
        {
            countList = new List<int>(pools);
            for (int k = 0; k < pools; k++)
            {
                countList.Add(0);
            }

            float sum = 0f;
            for (int k = 0; k < _commit.Count; k++)
            {
                int level = _commit[k].Level;
                sum += table?.GetDamageInt(level) ?? 0;

                // A level the pools do not know (an edited store) is counted in the top pool rather than lost.
                if (countList.Count > 0)
                {
                    countList[Math.Clamp(level, 0, countList.Count - 1)]++;
                }
            }

            averageDamage = _commit.Count > 0 ? sum / _commit.Count : averageDamage;
        }

        RaiseSafely(onDamageRegistered, "GridMerge.onDamageRegistered");
        if (HasGrid)
        {
            // Without a grid nothing is committed, and the scene's own magazine stays as it is.
            Singleton<MagazineController>.I?.CleanMagazine();
        }
        Fade();
        states?.MergeEnd();
        var cam = Singleton<CameraManager>.I;
        if (cam != null && states != null && states.camCollect != null)
        {
            var target = states.camCollect;
            cam.GoToTransformInDuration(target, states.mergeToCollectDuration, () => cam.SetBaseTarget(target, true));
        }

        yield return new WaitSeconds(toGunFirstDelay);

        _totalBoostToReach = 0;
        _shouldContinue = _commit.Count == 0;
        var magazine = Singleton<MagazineController>.I;
        var bow = Singleton<MergeGunController>.I;
        for (int k = 0; k < _commit.Count; k++)
        {
            var item = _commit[k];
            bool last = k == _commit.Count - 1;
            magazine?.AddNewBullet(new BulletInMagazine(item.Level, item.Tags));
            _totalBoostToReach += item.BowBoost;
            int boost = item.BowBoost;
            item.FlyToBow(() =>
            {
                Singleton<MergeGunController>.I?.AddLevel(boost);
                BulletInsert();
                if (last)
                {
                    _shouldContinue = true;
                }
            });
            PlaySound(SoundModule.SoundPlayableType.GridArrowMove);
            if (!last)
            {
                yield return new WaitSeconds(toGunCooldown);
            }
        }

        bow?.CalculateMoveSpeed(_totalBoostToReach);
        while (!_shouldContinue || (bow != null && !bow.CanStart))
        {
            yield return null;
        }

        progressFinishGunBump?.Activate();
        if (progressFinishGunParticleTarget != null)
        {
            ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.ProgressFinishGun, progressFinishGunParticleTarget.Position, progressFinishGunParticleTarget.Rotation, null);
        }

        yield return new WaitSeconds(progressFinalDelay);

        var ui = Singleton<UIManager>.I;
        ui?.CloseAll();
        _canPassMergeToCollectEnd = false;
        var background = Singleton<BackgroundManager>.I;
        if (ui != null && ui.progressBarBackground != null && background != null)
        {
            background.SlowSet(ui.progressBarBackground, false, () => _canPassMergeToCollectEnd = true, -1f);
        }
        else
        {
            _canPassMergeToCollectEnd = true;
        }

        if (isPassingArrowMerge)
        {
            GameTime.TimeScale = 1f;
        }

        while (!_canPassMergeToCollectEnd)
        {
            yield return null;
        }

        Singleton<ObjectPoolerBullet>.I?.Initialize(countList ?? new List<int>());
        countList = null;
        yield return new WaitSeconds(0.1f);
        states?.MergeToCollectEnd();
    }

    // Subscribers one by one: one that throws is logged and does not keep the others from setting up.
    private static void RaiseSafely(CustomDelegate? handlers, string context)
    {
        if (handlers == null)
        {
            return;
        }

        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((CustomDelegate)d)();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, context);
            }
        }
    }

    /// <summary>One committed arrow or copy as the hand-over sees it.</summary>
    private sealed class CommitItem
    {
        public CommitItem(int level, BulletTags tags, int bowBoost, Action<Action> flyToBow)
        {
            Level = level;
            Tags = tags;
            BowBoost = bowBoost;
            FlyToBow = flyToBow;
        }

        public int Level { get; }

        public BulletTags Tags { get; }

        public int BowBoost { get; }

        /// <summary>Sends the item into the bow; the argument runs once it has entered (and is gone).</summary>
        public Action<Action> FlyToBow { get; }
    }
}
