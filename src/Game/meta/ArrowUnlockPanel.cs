/*
 * Shows which arrow tier was reached and previews its reward; nothing is granted here, since
 * paying out is done by ArrowUnlockRewardManager. ArrowUnlocked does the work on each opening: it
 * activates the panel, picks the tier's icon, asks the reward manager for the arrow level and
 * fills one of two reward layouts. The close button only hides the panel, so the same instance
 * serves later unlocks.
 */
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The panel that names a newly reached arrow tier ("金箭"...) and shows its reward: a reward arrow with
/// one gift, or with two on every third tier.
/// </summary>
public class ArrowUnlockPanel : Component
{
    public const string ArrowSuffix = "箭";

    public SceneObject?[] arrowTierIcons = Array.Empty<SceneObject?>();
    public UiButton? closeButton;
    public UiText? tierText;
    public SceneObject? rewardPanelDouble;
    public SceneObject? rewardPanelTriple;
    public UiImage? dublePanelArrowImage;
    public UiImage? triplePanelArrowImage;
    public Sprite? level0Icon;

    [NonContent]
    public float localXScale0;

    [NonContent]
    public bool initialized;

    private bool _bound;

    /// <summary>The name of an arrow tier (1 to 9); empty for any other.</summary>
    public static string TierName(int tier) => tier switch
    {
        1 => "木",
        2 => "钢",
        3 => "金",
        4 => "毒",
        5 => "星",
        6 => "钻石",
        7 => "彩虹",
        8 => "闪电",
        9 => "魔法",
        _ => string.Empty,
    };

    protected override void OnCreate() => Bind();

    /// <summary>Opens the panel for a new best tier.</summary>
    public void ArrowUnlocked(int tier)
    {
        // Captured once, before the scaling below overwrites it: reading X again after a triple
        // reward would shrink the arrow each time, 1 to 0.3 to 0.09.
        if (!initialized)
        {
            initialized = true;
            localXScale0 = triplePanelArrowImage != null ? triplePanelArrowImage.Transform.LocalScale.X : 1f;
        }

        Bind();
        SceneObject.SetActive(true);
        for (int k = 0; k < arrowTierIcons.Length; k++)
        {
            arrowTierIcons[k]?.SetActive(k == tier - 1);
        }

        // Best tier 5 less 2 gives level 3, shown from slot 2, unless the spawn level is higher.
        // Without a reward manager the spawn level is used.
        int reward = ArrowUnlockRewardManager.Instance?.CalculateRewardArrowTier()
            ?? BulletSpawnLevelController.Instance?.GetCurrentSpawnProfile()?.spawnLevel ?? 0;
        var icon = reward < 1 ? level0Icon : IconSprite(reward - 1);

        bool triple = tier % 3 == 0;
        rewardPanelDouble?.SetActive(!triple);
        rewardPanelTriple?.SetActive(triple);
        var image = triple ? triplePanelArrowImage : dublePanelArrowImage;
        if (image != null)
        {
            image.Sprite = icon;
            var reference = triplePanelArrowImage != null ? triplePanelArrowImage.Transform.LocalScale : Vector3.One;
            image.Transform.LocalScale = new Vector3(localXScale0 * 0.3f, reference.Y, reference.Z);
        }

        if (tierText != null)
        {
            tierText.Text = TierName(tier) + ArrowSuffix;
        }
    }

    public void OnClose() => SceneObject.SetActive(false);

    private Sprite? IconSprite(int index)
    {
        // Slot n holds tier n + 1; the slot wanted is usually one ArrowUnlocked has just hidden.
        var obj = index >= 0 && index < arrowTierIcons.Length ? arrowTierIcons[index] : null;
        var image = obj != null ? obj.GetComponentInChildren<UiImage>(true) : null;
        return image != null ? image.Sprite : level0Icon;
    }

    private void Bind()
    {
        // Both OnCreate and ArrowUnlocked come here, so the flag keeps OnClose from being
        // subscribed twice; a missing button leaves it unset for a later try.
        if (_bound || closeButton == null)
        {
            return;
        }

        _bound = true;
        closeButton.Clicked += OnClose;
    }
}
