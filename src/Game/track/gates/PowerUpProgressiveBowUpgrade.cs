using Fletchline.Engine;

/// <summary>
/// A gate with a segmented bar of bow icons: arrows fill the segments one after another, each full
/// segment showing the next bow and a star. Riding through plays the bow effect and runs the
/// collect effects; the grant itself is wired there, to <see cref="GrantReachedSteps"/>.
/// </summary>
public class PowerUpProgressiveBowUpgrade : PowerUpHitGuardedGate
{
    public int startHealth = 20;
    public int currentHealth = 20;
    public UiImage? fillImg;

    /// <summary>One per segment.</summary>
    public UiImage?[] fillImages = Array.Empty<UiImage?>();

    /// <summary>One per segment, shown as the segment completes.</summary>
    public SceneObject?[] completedStarSprites = Array.Empty<SceneObject?>();

    public int levelCount = 4;
    public int nextStep = 1;

    /// <summary>The bow shown at each level, <see cref="levelCount"/> + 1 of them.</summary>
    public UiImage?[] bowImages = Array.Empty<UiImage?>();

    public bool upByCount = true;

    /// <summary>Segments completed so far.</summary>
    public int ReachedSteps => nextStep - 1;

    protected override void OnCreate()
    {
        base.OnCreate();
        int have = bowImages?.Length ?? 0;
        if (have < levelCount + 1)
        {
            RemoveForBadData(nameof(bowImages), $"holds {have} images; a gate of {levelCount} segments needs {levelCount + 1}");
        }
        else if (levelCount <= 0)
        {
            RemoveForBadData(nameof(levelCount), $"is {levelCount}; a gate needs at least one segment");
        }
    }

    protected override void OnStart()
    {
        if (IsRemoved)
        {
            return;
        }

        currentHealth = startHealth;
        if (fillImg != null)
        {
            fillImg.FillAmount = startHealth > 0 ? 1f - ((float)currentHealth / startHealth) : 1f;
        }

        FindBlocker();
    }

    /// <summary>
    /// What a pass grants: the bow rises one tier for every segment completed (never past the last
    /// usable bow). Called by the collect effects.
    /// </summary>
    public void GrantReachedSteps()
    {
        var guns = Singleton<GunChanger>.I;
        if (guns == null)
        {
            return;
        }

        for (int k = 0; k < ReachedSteps && !guns.HasMaxGun; k++)
        {
            guns.Increment(true);
        }
    }

    protected override void CountHit(BulletInMagazine hitBullet)
    {
        int taken = upByCount ? 1 : hitBullet.GetIntDamage();
        currentHealth = Math.Max(0, currentHealth - taken);
        CheckSituation();
    }

    protected override void GiveReward()
    {
        PlayCollectSoundFromPool();
        ReplaceBowEffect();
    }

    private void CheckSituation()
    {
        if (startHealth <= 0)
        {
            return;
        }

        float p = 1f - ((float)currentHealth / startHealth);
        float s = 1f / levelCount;
        var segment = Element(fillImages, nextStep - 1);
        if (segment != null)
        {
            segment.FillAmount = (p - (s * (nextStep - 1))) / s;
        }

        // p >= s x nextStep, in whole numbers so a segment boundary is never missed by rounding.
        if ((long)(startHealth - currentHealth) * levelCount >= (long)startHealth * nextStep)
        {
            StepUp();
        }
    }

    private void StepUp()
    {
        if (nextStep > levelCount)
        {
            return;
        }

        SetShown(Element(bowImages, nextStep - 1), false);
        SetShown(Element(bowImages, nextStep), true);
        var segment = Element(fillImages, nextStep - 1);
        if (segment != null)
        {
            segment.FillAmount = 1f;
        }

        var star = Element(completedStarSprites, nextStep - 1);
        if (star != null)
        {
            star.SetActive(true);
        }

        nextStep++;
    }

    private static T? Element<T>(T?[]? array, int index)
        where T : class => array != null && index >= 0 && index < array.Length ? array[index] : null;
}
