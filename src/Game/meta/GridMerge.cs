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

    /// <summary>The price's flash when the coins are short: the colour lerp on the coin button's own object.</summary>
    [NonContent]
    public EffectModuleTextColorLerp? buyButtonInsufficientFlash;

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

    /// <summary>Seconds Play waits for a spin to report before it goes on without it (far past the longest spin).</summary>
    public float buffWaitLimit = 30f;

    /// <summary>Seconds the hand-over waits, after the last arrow has set off, for the missing arrivals.</summary>
    public float arrivalWaitLimit = 10f;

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

    // The stored arrows are back on the grid (a moment after the start).
    [NonContent]
    public bool restored;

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

    /// <summary>
    /// On the merge screen, once the grid is restored: no arrow on it, room for one, and fewer coins
    /// than <paramref name="price"/>, so there would be nothing to play and nothing to buy.
    /// </summary>
    public bool IsStranded(int price)
    {
        if (!restored || !HasGrid || CheckCanGo() || !CheckForAvailableSpace())
        {
            return false;
        }

        var states = Singleton<GameStatesController>.I;
        var wallet = Singleton<CurrencyManager>.I;
        return states != null && states.CurrentState == GameStatesController.State.Merge
            && wallet != null && !wallet.CanLoseCurrency(false, price);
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

    /// <summary>The luck token's re-roll of the running first spin.</summary>
    public void LuckTokenActivated()
    {
        // Play waits for the re-roll, even when it comes after the first spin had ended.
        waitingForBuff = true;
        if (Singleton<ColumnModifierController>.I is { } buffs)
        {
            buffs.LevelGenerateWithLuck();
        }
        else
        {
            BuffCompleted();
        }
    }

    /// <summary>The luck buttons are up: the running first spin stretches.</summary>
    public void LuckReady() => Singleton<ColumnModifierController>.I?.LuckTokenReady();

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
}
