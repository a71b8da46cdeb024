using System.Globalization;
using Fletchline.Engine;

/// <summary>
/// The spawn steps of arrow buying: the level and price of a bought arrow in the current step, the
/// stored progress through the step, and the step bar of the merge screen. After
/// <see cref="BulletSpawnProfile.neededForStepUp"/> arrows the next step begins; when its level is
/// higher, every lower arrow of the grid is raised to it.
/// </summary>
public class BulletSpawnLevelController : Component
{
    public const string currentBulletSpawnStepName = "current_bullet_spawn_state";
    public const string currentBulletSpawnedCountName = "current_bullet_spawn_count";

    [NonContent]
    public int currentSpawnStep;

    [NonContent]
    public int currentSpawnedCount;

    /// <summary>The steps in order; the last one is final (nothing is counted there).</summary>
    public BulletSpawnProfile[] bulletSpawnSteps = { new BulletSpawnProfile() };

    public UiText? stepRatioText;
    public UiImage? imageFill;
    public SceneObject?[] tierIcons = Array.Empty<SceneObject?>();
    public SceneObject? tierUpAnimation;

    public static BulletSpawnLevelController? Instance => Singleton<BulletSpawnLevelController>.Registered;

    /// <summary>The steps as a list (the same objects as <see cref="bulletSpawnSteps"/>).</summary>
    public IList<BulletSpawnProfile> profiles => bulletSpawnSteps;

    private bool IsLastStep => currentSpawnStep >= bulletSpawnSteps.Length - 1;

    protected override void OnCreate()
    {
        Singleton<BulletSpawnLevelController>.Register(this);

        // A stored step beyond the table (an edited store, a shortened table) is read as the last step.
        currentSpawnStep = Math.Clamp(Prefs.GetInt(currentBulletSpawnStepName, 0), 0, Math.Max(0, bulletSpawnSteps.Length - 1));
        currentSpawnedCount = Math.Max(0, Prefs.GetInt(currentBulletSpawnedCountName, 0));
        RefreshBar();
        ShowTierIcon(GetCurrentSpawnProfile().spawnLevel);
        if (currentSpawnStep == 0)
        {
            SetBarShown(false);
        }
    }

    public BulletSpawnProfile GetCurrentSpawnProfile()
    {
        if (bulletSpawnSteps.Length == 0)
        {
            return DefaultProfile;
        }

        return bulletSpawnSteps[Math.Clamp(currentSpawnStep, 0, bulletSpawnSteps.Length - 1)] ?? DefaultProfile;
    }

    private static readonly BulletSpawnProfile DefaultProfile = new();

    /// <summary>Counts one spawned arrow (not on the last step); the step rises once enough are counted.</summary>
    public void BulletSpawned()
    {
        if (IsLastStep)
        {
            return;
        }

        currentSpawnedCount = MathEx.SaturatingAdd(currentSpawnedCount, 1);
        if (currentSpawnedCount >= GetCurrentSpawnProfile().neededForStepUp)
        {
            StepUp();
        }

        Prefs.SetInt(currentBulletSpawnedCountName, currentSpawnedCount);
        RefreshBar();
    }

    /// <summary>Hides the step bar (Play was pressed).</summary>
    public void OnGameStart() => SetBarShown(false);

    private void StepUp()
    {
        SetBarShown(true);
        int oldLevel = GetCurrentSpawnProfile().spawnLevel;
        currentSpawnStep++;
        currentSpawnedCount = 0;
        Prefs.SetInt(currentBulletSpawnStepName, currentSpawnStep);
        int newLevel = GetCurrentSpawnProfile().spawnLevel;
        if (newLevel > oldLevel)
        {
            Singleton<GridMerge>.I?.UpgradeMinLevels(newLevel);
            ShowTierIcon(newLevel);
        }

        if (tierUpAnimation != null)
        {
            var anim = tierUpAnimation;
            anim.SetActive(false);
            anim.SetActive(true);
            Singleton<UtilityRoutines>.I?.DelayedCall(1f, () =>
            {
                if (anim != null)
                {
                    anim.SetActive(false);
                }
            });
        }
    }

    private void RefreshBar()
    {
        if (IsLastStep)
        {
            SetBarShown(false);
            return;
        }

        int needed = GetCurrentSpawnProfile().neededForStepUp;
        if (stepRatioText != null)
        {
            stepRatioText.Text = currentSpawnedCount.ToString(CultureInfo.InvariantCulture) + " / " + needed.ToString(CultureInfo.InvariantCulture);
        }

        if (imageFill != null)
        {
            imageFill.FillAmount = needed > 0 ? (float)currentSpawnedCount / needed : 1f;
        }
    }

    private void SetBarShown(bool shown)
    {
        var bar = imageFill != null ? imageFill.Transform.Parent : null;
        if (bar != null)
        {
            bar.SceneObject.SetActive(shown);
        }
    }

    private void ShowTierIcon(int level)
    {
        for (int k = 0; k < tierIcons.Length; k++)
        {
            tierIcons[k]?.SetActive(false);
        }

        if (level >= 0 && level < tierIcons.Length)
        {
            tierIcons[level]?.SetActive(true);
        }
    }

    /// <summary>One spawn step: the level and price of an arrow bought in it, and the arrows that end it.</summary>
    public sealed class BulletSpawnProfile
    {
        public int spawnLevel;
        public int spawnPrice = 100;
        public int neededForStepUp = 32;
    }
}
