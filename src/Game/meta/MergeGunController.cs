using Fletchline.Engine;

/// <summary>
/// Bow progression on the merge screen. The level starts at the stored minimum bow ("base_gun_index")
/// with its threshold as points; at Play every arrow entering the bow adds its bow points, a counter
/// counts up towards the total, and each passed threshold replaces the bow by the next one. Points never
/// reach the list's last entry: it is only a minimum bow and the end of the bar.
/// </summary>
public class MergeGunController : Singleton<MergeGunController>
{
    public const string BaseGunIndexKey = "base_gun_index";

    /// <summary>The bows in order; the run's bow changer builds its bows from the same list.</summary>
    public List<MergeGunContainer> mergeGuns = new();

    public SceneObject? maxObj;
    public AsymmetricalBump? minikBarBump;
    public Transform? spawnParent;

    [NonContent]
    public int currentIndex;

    [NonContent]
    public int currentLevelTotal;

    [NonContent]
    public int totalLevelTotal;

    public SceneObject? currentGun;
    public bool isDynamicMoveSpeed = true;
    public float moveSpeed = 40f;
    public float movePeriod = 1f;
    public int currentIndexx;
    public SceneObject? gunLevelUpParticleHolder;
    public ScalingUp? scalingUp;

    [NonContent]
    public Transform? currentArrowTarget;

    [NonContent]
    public float temp;

    private bool _started;

    /// <summary>The displayed points have caught up with the points reached (the hand-over waits for it).</summary>
    [NonContent]
    public bool CanStart { get; private set; } = true;

    private int Count => mergeGuns.Count;

    protected override void OnStart()
    {
        var grid = Singleton<GridMerge>.I;
        if (grid != null)
        {
            grid.onButtonPressedFirst += StartGun;
        }

        if (Count == 0)
        {
            Log.Once("mergegun-no-bows", LogLevel.Info, "MergeGunController: the bow list is empty; no bow progression");
            return;
        }

        currentIndex = Math.Clamp(Prefs.GetInt(BaseGunIndexKey, 0), 0, Count - 1);
        if (currentIndex < Count - 2)
        {
            currentIndexx = currentIndex;
        }

        totalLevelTotal = Threshold(currentIndex);
        temp = totalLevelTotal;
        currentLevelTotal = totalLevelTotal;
        _started = true;
        CreateGun(currentIndex);
        gunLevelUpParticleHolder?.SetActive(false);
        UpdateGuns(true);
        if (currentGun != null && spawnParent != null)
        {
            currentGun.SetActive(false);
        }
    }

    protected override void OnDestroyed()
    {
        var grid = Singleton<GridMerge>.I;
        if (grid != null)
        {
            grid.onButtonPressedFirst -= StartGun;
        }
    }

    protected override void OnUpdate()
    {
        if (!_started)
        {
            return;
        }

        float step = moveSpeed * GameTime.DeltaTime;
        float remaining = totalLevelTotal - temp;
        temp = MathF.Abs(remaining) <= step ? totalLevelTotal : temp + MathF.Sign(remaining) * step;
        currentLevelTotal = (int)MathF.Floor(temp);
        if (currentLevelTotal > Threshold(Count - 1))
        {
            currentLevelTotal = totalLevelTotal;
        }

        CanStart = totalLevelTotal == currentLevelTotal;
        if (currentIndex < Count - 2 && currentLevelTotal >= Threshold(currentIndex + 1))
        {
            currentIndex++;
            if (currentIndex < Count - 2)
            {
                currentIndexx = currentIndex;
            }

            CreateGun(currentIndex);
            if (gunLevelUpParticleHolder != null)
            {
                gunLevelUpParticleHolder.SetActive(false);
                gunLevelUpParticleHolder.SetActive(true);
            }

            UpdateGuns(true);
        }
        else
        {
            UpdateGuns(false);
        }
    }

    /// <summary>Adds an arrow's bow points to the points reached.</summary>
    public void AddLevel(int newLevel)
    {
        totalLevelTotal += newLevel;
        CanStart = totalLevelTotal == currentLevelTotal;
    }

    /// <summary>Speeds the count-up so that a hand-over's points are counted within <see cref="movePeriod"/>.</summary>
    public void CalculateMoveSpeed(int totalToReach)
    {
        if (isDynamicMoveSpeed && movePeriod > 0f)
        {
            moveSpeed = MathF.Max(moveSpeed, totalToReach / movePeriod);
        }
    }

    /// <summary>Play was pressed: the current bow is made again and shown.</summary>
    public void StartGun()
    {
        if (Count == 0)
        {
            return;
        }

        CreateGun(currentIndex);
        UpdateGuns(true);
        currentGun?.SetActive(true);
    }

    /// <summary>Raises the stored minimum bow by one (at most the list's last entry).</summary>
    public void IncreaseBaseGunIndex()
    {
        if (Count == 0)
        {
            return;
        }

        int stored = Math.Clamp(MathEx.SaturatingAdd(Prefs.GetInt(BaseGunIndexKey, 0), 1), 0, Count - 1);
        Prefs.SetInt(BaseGunIndexKey, stored);
        currentIndex = stored;
        if (currentIndex < Count - 2)
        {
            currentIndexx = currentIndex;
        }

        totalLevelTotal = Threshold(currentIndex);
    }

    public int GetBaseGunIndex() => Prefs.GetInt(BaseGunIndexKey, 0);

    /// <summary>Refreshes the bar, and with <paramref name="didUpdate"/> the bow icons.</summary>
    public void UpdateGuns(bool didUpdate)
    {
        if (Count == 0)
        {
            return;
        }

        float fill;
        if (currentIndex >= Count - 1)
        {
            fill = 1f;
        }
        else
        {
            // The first bow counts from 0, not from its own threshold.
            float start = currentIndex == 0 ? 0f : Threshold(currentIndex);
            float end = Threshold(currentIndex + 1);
            fill = end > start ? (currentLevelTotal - start) / (end - start) : 1f;
        }

        Singleton<MergeProgressBarController>.I?.UpdateProgressBar(currentIndex, fill);
        if (!didUpdate)
        {
            return;
        }

        for (int k = 0; k < Count; k++)
        {
            var gun = mergeGuns[k];
            gun?.spriteObjThis?.SetActive(false);
            gun?.spriteObjNext?.SetActive(false);
        }

        maxObj?.SetActive(false);
        mergeGuns[currentIndex]?.spriteObjThis?.SetActive(true);
        if (currentIndex + 1 < Count)
        {
            mergeGuns[currentIndex + 1]?.spriteObjNext?.SetActive(true);
        }
        else
        {
            maxObj?.SetActive(true);
        }

        minikBarBump?.Activate();
    }

    private int Threshold(int index)
    {
        if (index < 0 || index >= Count)
        {
            return 0;
        }

        return mergeGuns[index]?.minLevelTotal ?? 0;
    }

    // Without a spawn point the scene's own bow object (if any) stays the current bow.
    private void CreateGun(int index)
    {
        if (spawnParent == null || index < 0 || index >= Count || mergeGuns[index]?.prefab == null)
        {
            if (currentGun != null)
            {
                currentArrowTarget = currentGun.GetComponent<PlayerGun>()?.arrowTarget ?? currentGun.Transform;
            }

            return;
        }

        spawnParent.DestroyChildren();
        if (scalingUp != null && scalingUp.scaleUpRoutine != null)
        {
            scalingUp.StopRoutine(scalingUp.scaleUpRoutine);
            scalingUp.scaleUpRoutine = null;
        }

        var bow = Instantiate(mergeGuns[index]!.prefab!, spawnParent.Position, spawnParent.Rotation, spawnParent);
        currentGun = bow;
        var gun = bow.GetComponent<PlayerGun>();
        currentArrowTarget = gun != null && gun.arrowTarget != null ? gun.arrowTarget : bow.Transform;
    }
}
