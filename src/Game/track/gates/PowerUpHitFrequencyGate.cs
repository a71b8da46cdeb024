using System.Collections;
using System.Globalization;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A gate that climbs through levels while arrows hit it: each level needs a bar of hits, and the
/// bar drains back over time. Every level-up needs more hits and drains faster. Riding through
/// collects the pickup of the level reached; once the last bar is full the gate stops counting
/// and draining.
/// </summary>
public class PowerUpHitFrequencyGate : PowerUpHitGuardedGate
{
    private const float LevelTextPunch = 0.006f;
    private const float LevelImagePunch = 0.0015f;
    private const float PunchDuration = 0.1f;

    public int startHealth = 20;
    public int currentHealth = 20;
    public UiImage? fillImg;
    public int levelCount = 4;
    public int nextStep = 1;

    /// <summary>One per level, <see cref="levelCount"/> + 1 of them; each carries the pickup of its level.</summary>
    public UiImage?[] levelImages = Array.Empty<UiImage?>();

    public bool upByCount = true;
    public UiText? currentLevelText;
    public UiText? nextLevelText;
    public float restorationFrequency = 3f;
    public float restorationSpeedUpPerStep = 0.1f;
    public int healthUpPerStep = 2;
    public float restorationCounter;
    public bool restorating = true;
    public bool completedLevels;
    public SceneObject? particleParentOnLevelUp;

    protected override void OnCreate()
    {
        base.OnCreate();
        int have = levelImages?.Length ?? 0;
        if (have < levelCount + 1)
        {
            RemoveForBadData(nameof(levelImages), $"holds {have} images; a gate of {levelCount} level-ups needs {levelCount + 1}");
        }
    }

    protected override void OnStart()
    {
        if (IsRemoved)
        {
            return;
        }

        Init();
        FindBlocker();
    }

    public void Init()
    {
        currentHealth = startHealth;
        UpdateFill();
        StartRoutine(GiveBack());
    }

    /// <summary>Forces one level-up.</summary>
    public void CompleteBar() => StepUp();

    public void UpdateFill()
    {
        if (fillImg != null)
        {
            fillImg.FillAmount = startHealth > 0 ? 1f - ((restorationCounter + currentHealth) / startHealth) : 1f;
        }
    }

    protected override void CountHit(BulletInMagazine hitBullet)
    {
        if (completedLevels)
        {
            return;
        }

        int taken = upByCount ? 1 : hitBullet.GetIntDamage();
        currentHealth = Math.Max(0, currentHealth - taken);
        CheckSituation();
    }

    protected override void GiveReward()
    {
        PlayCollectSoundFromPool();
        ReplaceBowEffect();
        var image = LevelImage(nextStep - 1);
        var pickup = image != null ? image.SceneObject.GetComponent<PowerUpSingle>() : null;
        if (pickup != null)
        {
            pickup.GetCollected();
        }
    }

    // Hits come back at a steady rate, a whole hit at a time, until the bar is full again.
    private IEnumerator GiveBack()
    {
        while (restorating)
        {
            restorationCounter += GameTime.DeltaTime * restorationFrequency;
            int whole = (int)MathF.Floor(restorationCounter);
            if (whole > 0)
            {
                restorationCounter -= whole;
                currentHealth = Math.Min(startHealth, currentHealth + whole);
            }

            CheckSituation();
            yield return null;
        }
    }

    private void CheckSituation()
    {
        UpdateFill();
        if (currentHealth <= 0)
        {
            StepUp();
        }
    }

    private void StepUp()
    {
        PiecePath.Restart(particleParentOnLevelUp);
        if (nextStep > levelCount)
        {
            restorating = false;
            completedLevels = true;
            if (fillImg != null)
            {
                fillImg.FillAmount = 1f;
            }

            return;
        }

        SetLevelText(currentLevelText, nextStep + 1);
        SetLevelText(nextLevelText, nextStep + 2);
        startHealth += healthUpPerStep;
        currentHealth = startHealth;
        SetShown(LevelImage(nextStep - 1), false);
        var shown = LevelImage(nextStep);
        if (shown != null)
        {
            shown.SceneObject.SetActive(true);
            Tweens.PunchScale(shown.Transform, new Vector3(LevelImagePunch), PunchDuration, 10, 1f);
        }

        hitBump?.Activate();
        restorationFrequency += restorationSpeedUpPerStep;
        CheckSituation();
        nextStep++;
    }

    private static void SetLevelText(UiText? text, int level)
    {
        if (text == null)
        {
            return;
        }

        text.Text = level.ToString(CultureInfo.InvariantCulture);
        Tweens.PunchScale(text.Transform, new Vector3(LevelTextPunch), PunchDuration, 10, 1f);
    }

    private UiImage? LevelImage(int index) =>
        levelImages != null && index >= 0 && index < levelImages.Length ? levelImages[index] : null;
}
