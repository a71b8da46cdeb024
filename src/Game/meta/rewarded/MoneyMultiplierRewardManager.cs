/*
 * Swings a needle over the multiplier cells and turns a watched video into coin pickups. Each
 * frame OnUpdate passes the result of SwingT to MoveNail, which places the needle and calls
 * SelectCell when it enters another cell, so currentMultiplier follows it. A watch click starts
 * ClickRoutine, which stops the needle, shows the video and waits for OnAdComplete, then pays
 * through SpawnCoin and ends in WinToMerge. While clickedRewardedRoutine is set both buttons
 * ignore clicks, so each exit from the routine has to clear it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The win panel's money multiplier: a needle swings over a row of multiplier cells and the watch button
/// shows what the cell under it would pay. Watching the "Win Rewarded" video hides the win panel and
/// showers the screen with coin pickups worth that amount before the next level; continue moves on at once.
/// The needle and its two end markers are interface elements under one parent: their positions are
/// anchored positions in it.
/// </summary>
public class MoneyMultiplierRewardManager : Component, IAdCompleted
{
    /// <summary>Payout pickups still flying this long after the shower pay at once, so the level change never waits for ever.</summary>
    public const float PayoutLandLimit = 3f;

    public float completeMovementPeriod = 1f;
    public float waitAfterClick = 1.5f;
    public float waitAfterAd = 1f;
    public float postAdTransitionPeriod = 0.3f;
    public float postMoneyCreationPeriod = 2f;
    public SceneObject? winPanel;
    public SceneObject? moneyToFly;
    public float hoverGrowRatio = 1.25f;
    public RectTransform? nail;
    public RectTransform? nailLeftestRef;
    public RectTransform? nailRightestRef;
    public float nailMaxRotation = 23f;
    public MoneyMultiplierRewardPart?[] multipliers = Array.Empty<MoneyMultiplierRewardPart?>();
    public UiButton? watchButton;
    public UiButton? continueButton;
    public UiText? watchButtonText;
    /// <summary>
    /// Cell that is highlighted and scaled at the moment. MoveNail compares it with the cell under
    /// the needle to notice a crossing.
    /// </summary>
    public int currentIndex = 2;
    public int baseReward = 100;
    public float currentMultiplier = 1f;
    public float randomCreationRadius = 1f;
    /// <summary>
    /// Coins carried by one pickup. With a base of 100 and a multiplier of 3, 300 / 25 gives 12
    /// pickups; zero or less throws none.
    /// </summary>
    public int moneyPerMesh = 25;

    /// <summary>
    /// The needle's place in the scene at creation. Its height is the middle of the arc, and it
    /// stands in for a missing end marker.
    /// </summary>
    [NonContent]
    public Vector2 nailCenterPosition;

    [NonContent]
    public Vector2 nailLeftestPos;

    [NonContent]
    public Vector2 nailRightestPos;

    [NonContent]
    public Vector3 partScale0 = Vector3.One;

    [NonContent]
    public Vector3 partScale1 = Vector3.One;

    /// <summary>
    /// Seconds of swing so far. It is not reset on enable, so a reopened panel carries on from the
    /// same place.
    /// </summary>
    [NonContent]
    public float positionCounter;

    [NonContent]
    public bool isMovingNail;

    /// <summary>
    /// Doubles as the lock for both buttons: non-null from the watch click until ClickRoutine lets
    /// go.
    /// </summary>
    [NonContent]
    public Routine? clickedRewardedRoutine;

    /// <summary>
    /// Signals ClickRoutine that the video has answered, whatever the outcome; rewardGained tells
    /// which it was.
    /// </summary>
    [NonContent]
    public bool canOpenEndMenu;

    [NonContent]
    public bool rewardGained;

    private readonly List<CrazyMoney> _payout = new();
    private bool _bound;

    /// <summary>The coins the cell under the needle pays.</summary>
    public int CurrentPayout => (int)MathF.Round(currentMultiplier * baseReward);

    /// <summary>Coin pickups the payout of <paramref name="multiplier"/> throws.</summary>
    public int PickupCount(float multiplier) => moneyPerMesh <= 0 ? 0 : (int)MathF.Floor(multiplier * baseReward / moneyPerMesh);

    protected override void OnCreate()
    {
        nailCenterPosition = nail != null ? nail.AnchoredPosition : Vector2.Zero;
        nailLeftestPos = nailLeftestRef != null ? nailLeftestRef.AnchoredPosition : nailCenterPosition;
        nailRightestPos = nailRightestRef != null ? nailRightestRef.AnchoredPosition : nailCenterPosition;
        // Guards against subscribing twice, which would run each click handler twice.
        if (!_bound)
        {
            _bound = true;
            if (watchButton != null)
            {
                watchButton.Clicked += ClickWatchButton;
            }

            if (continueButton != null)
            {
                continueButton.Clicked += ClickContinueButton;
            }
        }

        // The first cell's scale is the resting size for the whole row, so the cells are expected
        // to share one scale.
        var first = multipliers.Length > 0 ? multipliers[0] : null;
        partScale0 = first != null ? first.Transform.LocalScale : Vector3.One;
        partScale1 = partScale0 * hoverGrowRatio;
    }

    protected override void OnEnable()
    {
        isMovingNail = true;

        // The watch text and the highlight match the cell under the needle from the first frame.
        int i = IndexAt(SwingT(positionCounter));
        // All highlights are cleared first, because the cell selected before the panel was hidden
        // may not be the one under the needle now.
        for (int k = 0; k < multipliers.Length; k++)
        {
            multipliers[k]?.Inactivate();
        }

        SelectCell(i);
    }

    protected override void OnUpdate()
    {
        if (!isMovingNail)
        {
            return;
        }

        positionCounter += GameTime.DeltaTime;
        MoveNail(SwingT(positionCounter));
    }

    /// <summary>The needle's place in its swing, 0 at the left end and 1 at the right, after <paramref name="seconds"/>.</summary>
    public float SwingT(float seconds)
    {
        // A period of zero or less falls back to one second, which avoids a division by zero.
        float period = completeMovementPeriod > 0f ? completeMovementPeriod : 1f;
        float angle = seconds / period * 2f * MathF.PI;
        // Maps the sine from -1..1 to 0..1. With a period of 1 the needle is in the middle at 0
        // seconds, at the right end at 0.25 and at the left end at 0.75.
        return MathEx.Clamp01((MathF.Sin(angle) + 1f) / 2f);
    }

    /// <summary>The cell under the needle at swing place <paramref name="t"/>.</summary>
    public int IndexAt(float t)
    {
        int n = multipliers.Length;
        // The clamp matters at the right end: with 5 cells t = 1 gives 5, one past the last index,
        // and becomes 4. An empty row answers 0, so callers check the length themselves.
        return n == 0 ? 0 : Math.Clamp((int)MathF.Floor(t * n), 0, n - 1);
    }

    /// <summary>Puts the needle at swing place <paramref name="t"/> and follows it with the cells.</summary>
    public void MoveNail(float t)
    {
        if (nail != null)
        {
            // sin of the swing angle is 2t - 1, so its cosine squared is 1 - (2t - 1)^2.
            float s = (2f * t) - 1f;
            float c2 = 1f - (s * s);
            float x = nailLeftestPos.X + (t * (nailRightestPos.X - nailLeftestPos.X));
            // The height follows an arc: the left marker's at both ends and the centre's in the
            // middle. At t = 0.25, s is -0.5 and c2 is 0.75, so three quarters of the rise is
            // reached.
            float y = nailLeftestPos.Y + (MathF.Min(c2, 1f) * (nailCenterPosition.Y - nailLeftestPos.Y));
            nail.AnchoredPosition = new Vector2(x, y);
            // Tilts from +nailMaxRotation at the left end through 0 in the middle to
            // -nailMaxRotation at the right.
            float degrees = nailMaxRotation - (2f * nailMaxRotation * t);
            nail.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        }

        int n = multipliers.Length;
        if (n == 0)
        {
            return;
        }

        int i = IndexAt(t);
        // Distance from the needle to the cell's centre, in cell widths, so it stays within half a
        // cell.
        float d = i + 0.5f - (t * n);
        // Full size at the centre, resting size at the borders. With 5 cells and t = 0.45 the
        // needle is at 2.25, d is 0.25 and the bulge is 0.75.
        float bulge = MathEx.Clamp01(1f - MathF.Min(4f * d * d, 1f));
        // Scales the cell selected so far. If the needle has just left it, the block below puts it
        // back to the resting size in the same call.
        if (currentIndex >= 0 && currentIndex < n && multipliers[currentIndex] is { } cell)
        {
            cell.Transform.LocalScale = partScale0 + ((partScale1 - partScale0) * bulge);
        }

        if (i != currentIndex)
        {
            if (currentIndex >= 0 && currentIndex < n && multipliers[currentIndex] is { } old)
            {
                old.Inactivate();
                old.Transform.LocalScale = partScale0;
            }

            SelectCell(i);
        }
    }

    private void SelectCell(int i)
    {
        // The index moves even when the slot is empty; the multiplier and the text then keep the
        // values of the last real cell.
        currentIndex = i;
        var cell = i >= 0 && i < multipliers.Length ? multipliers[i] : null;
        if (cell == null)
        {
            return;
        }

        cell.Activate();
        currentMultiplier = cell.rewardAmount;
        if (watchButtonText != null)
        {
            watchButtonText.Text = CurrentPayout.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void Close() => SceneObject.SetActive(false);

    public void OnAdComplete(AdCompleteStatus completeStatus)
    {
        // ClickRoutine polls this flag each frame, so a failed video has to set it too, or the
        // wait would not end.
        canOpenEndMenu = true;
        rewardGained = completeStatus == AdCompleteStatus.SUCCESS;
    }

    public void ClickWatchButton()
    {
        if (clickedRewardedRoutine != null)
        {
            return;
        }

        clickedRewardedRoutine = StartRoutine(ClickRoutine());
    }

    public void ClickContinueButton()
    {
        // While a click runs, the video or the payout decides when the level changes.
        if (clickedRewardedRoutine != null)
        {
            return;
        }

        Singleton<GameStatesController>.I?.WinToMerge();
    }

    private IEnumerator ClickRoutine()
    {
        // Stopped before the first wait, so currentMultiplier keeps the value the player clicked
        // on.
        isMovingNail = false;
        SetContinueUsable(false);
        yield return new WaitSeconds(waitAfterClick);

        var ads = AdManagerBase.Instance;
        if (ads == null)
        {
            // Without an ad manager there is no video to wait for, and the click counts as a
            // watched one.
            canOpenEndMenu = true;
            rewardGained = true;
        }
        else
        {
            SoundModule.Instance?.PlayClip(SoundModule.SoundPlayableType.Click2, 1f);
            var connection = ads.AskConnection();
            // The connection answer may take several frames; the loaded check is meaningful only
            // after it.
            while (!connection.Answered)
            {
                yield return null;
            }

            if (!connection.Online || !ads.CheckRewardedAdLoaded(AdManagerBase.WinRewardedPlacement))
            {
                CanvasMessageText.instance?.CreateText(
                    connection.Online ? GenericRewardedButton.AdNotLoadedMessage : GenericRewardedButton.NetworkNotFoundMessage,
                    GenericRewardedButton.ToastSeconds);
                // Nothing was shown, so the panel returns to its state before the click: the
                // needle swings again and both buttons work.
                clickedRewardedRoutine = null;
                isMovingNail = true;
                SetContinueUsable(true);
                yield break;
            }

            // Both flags are cleared before the video is asked for, so an answer that comes during
            // ShowRewardedAd is not wiped out.
            canOpenEndMenu = false;
            rewardGained = false;
            ads.SetAdCompletedListener(this);
            ads.ShowRewardedAd(AdManagerBase.WinRewardedPlacement);
            while (!canOpenEndMenu)
            {
                yield return null;
            }
        }

        // A video that ended without a reward still moves on to the next level, only without the
        // shower.
        if (!rewardGained)
        {
            clickedRewardedRoutine = null;
            isMovingNail = true;
            SetContinueUsable(true);
            Singleton<GameStatesController>.I?.WinToMerge();
            yield break;
        }

        continueButton?.SceneObject.SetActive(false);
        yield return new WaitSeconds(waitAfterAd);

        Singleton<UIManager>.I?.PostEndGameMoneyReward();
        // Moves three levels up before winPanel is hidden, since an object beneath an inactive
        // parent is inactive too. With fewer parents it stays where it is.
        var up = Transform.Parent?.Parent?.Parent;
        if (up != null)
        {
            Transform.SetParent(up, true);
        }

        winPanel?.SetActive(false);
        Tweens.Scale(Transform, 0.02f, postAdTransitionPeriod).OnComplete(HideContent);
        // Waits as long as the shrink lasts, so the coins start once the panel is gone.
        yield return new WaitSeconds(postAdTransitionPeriod);

        var cam = Camera.Main;
        // Five units in front of the camera, so the shower starts in view; without a camera the
        // panel's own position is used.
        var at = cam != null ? cam.Transform.Position + (cam.Transform.Forward * 5f) : Transform.Position;
        ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.Poof1, at, Quaternion.Identity, null);
        int count = PickupCount(currentMultiplier);
        _payout.Clear();
        for (int k = 0; k < count; k++)
        {
            var coin = SpawnCoin(at);
            if (coin == null)
            {
                // No pickup to carry them: the coins not yet thrown are paid at once.
                Singleton<CurrencyManager>.I?.GainCurrency(Singleton<GameStatesController>.I?.IsInGame ?? false, (count - k) * moneyPerMesh);
                break;
            }

            _payout.Add(coin);
            yield return new WaitSeconds(0.05f);
        }

        yield return new WaitSeconds(postMoneyCreationPeriod);

        // The level's coins are banked as the level changes: every payout pickup lands first.
        float waited = 0f;
        // Landed pickups count as destroyed. The limit starts after postMoneyCreationPeriod, so
        // the defaults allow 2 + 3 seconds after the last throw.
        while (AnyPayoutFlying() && waited < PayoutLandLimit)
        {
            yield return null;
            waited += GameTime.DeltaTime;
        }

        for (int k = 0; k < _payout.Count; k++)
        {
            var coin = _payout[k];
            // Only pickups still in the air are collected by hand; the landed ones have paid
            // already.
            if (coin != null && !coin.IsDestroyed)
            {
                coin.GetCollected();
            }
        }

        _payout.Clear();
        clickedRewardedRoutine = null;
        Singleton<GameStatesController>.I?.WinToMerge();
    }

    /// <summary>
    /// Null means no pickup could be made, and the caller then pays the rest at once. Both causes
    /// are logged a single time.
    /// </summary>
    private CrazyMoney? SpawnCoin(Vector3 at)
    {
        if (moneyToFly == null)
        {
            Log.Once("multiplier-no-coin-template", LogLevel.Warning, "Money multiplier: no coin pickup template; the coins are paid at once");
            return null;
        }

        var u = Rand.Looks.InsideUnitCircle;
        var p = at + new Vector3(u.X * randomCreationRadius, u.Y * randomCreationRadius, 0f);
        var coin = Instantiate(moneyToFly, p, Rand.Looks.RotationUniform).GetComponent<CrazyMoney>();
        if (coin == null)
        {
            Log.Once("multiplier-coin-template-without-pickup", LogLevel.Warning, "Money multiplier: the coin template carries no CrazyMoney; the coins are paid at once");
            return null;
        }

        // The amount is set on each copy before Init starts it, so the pickup carries moneyPerMesh
        // and not the template's value.
        coin.gainMoney = moneyPerMesh;
        coin.Init(0.2f * Vector3.UnitY, 0.1f);
        return coin;
    }

    private bool AnyPayoutFlying()
    {
        for (int k = 0; k < _payout.Count; k++)
        {
            if (_payout[k] != null && !_payout[k].IsDestroyed)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Runs when the shrink ends. It hides up to two children and the needle but leaves this object
    /// active, because ClickRoutine is still paying out on it.
    /// </summary>
    private void HideContent()
    {
        for (int k = 0; k < 2 && k < Transform.ChildCount; k++)
        {
            Transform.GetChild(k).SceneObject.SetActive(false);
        }

        nail?.SceneObject.SetActive(false);
    }

    private void SetContinueUsable(bool usable)
    {
        if (continueButton != null)
        {
            continueButton.Interactable = usable;
        }
    }
}
