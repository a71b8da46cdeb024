using System.Globalization;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The bow icons of a bow-upgrade gate: shows the player's current bow when the run starts and
/// follows later bow changes; takes the gate away once the player holds the last usable bow, since
/// it could give nothing more. When set off (a completed fill step, say) it shows the next bow.
/// </summary>
public class FillerBowUpgradeGateChecker : Component, ITriggerable
{
    private const float IconPunch = 0.01f;

    /// <summary>One per bow index.</summary>
    public SceneObject?[] bowIconImages = Array.Empty<SceneObject?>();

    public SceneObject? gate2destroy;
    public SceneObject? onFilledParticle;
    public SceneObject? upgradeIcon;
    public int currentGunIndex;

    private GameStatesController? subscribed;
    private CustomDelegate? onRunnerStart;

    /// <summary>The run starts: the gate goes when the bow is already the last usable one, else the current bow is shown.</summary>
    public void DamageRegistered()
    {
        var guns = Singleton<GunChanger>.I;
        if (guns != null && guns.HasMaxGun)
        {
            DestroyGate();
            return;
        }

        var bows = Singleton<MergeGunController>.I;
        ShowOnly(bows != null ? bows.currentIndexx : currentGunIndex);
    }

    /// <summary>The bows were rebuilt at <paramref name="index"/>.</summary>
    public void SetNewBowIndex(int index)
    {
        if (Log.Level <= LogLevel.Debug)
        {
            // Built only when it is written: a bow change in the run tells every gate.
            Log.Debug("Bow-upgrade gate '" + Name + "': bow index " + index.ToString(CultureInfo.InvariantCulture));
        }
        var guns = Singleton<GunChanger>.I;
        if (guns != null && guns.IsMaxGun(index))
        {
            DestroyGate();
            return;
        }

        ShowOnly(Math.Max(currentGunIndex, index));
    }

    /// <summary>Shows the bow after the current one, with the upgrade marker.</summary>
    public void OnTrigger()
    {
        var bows = Singleton<MergeGunController>.I;
        int i = bows != null ? bows.currentIndexx : currentGunIndex;
        if (onFilledParticle != null)
        {
            onFilledParticle.SetActive(false);
            onFilledParticle.SetActive(true);
        }

        var current = Icon(i);
        if (current != null)
        {
            current.SetActive(false);
        }

        var next = Icon(i + 1);
        if (next != null)
        {
            next.SetActive(true);
            Tweens.PunchScale(next.Transform, new Vector3(IconPunch), 0.1f, 10, 1f);
        }

        if (upgradeIcon != null)
        {
            upgradeIcon.SetActive(true);
        }
    }

    protected override void OnStart()
    {
        var states = Singleton<GameStatesController>.I;
        if (states != null)
        {
            onRunnerStart ??= DamageRegistered;
            states.onRunnerStart += onRunnerStart;
            subscribed = states;
        }
    }

    protected override void OnDestroyed()
    {
        if (subscribed != null && onRunnerStart != null)
        {
            subscribed.onRunnerStart -= onRunnerStart;
        }

        subscribed = null;
    }

    private void ShowOnly(int index)
    {
        for (int k = 0; k < bowIconImages.Length; k++)
        {
            if (bowIconImages[k] != null)
            {
                bowIconImages[k]!.SetActive(false);
            }
        }

        currentGunIndex = index;
        var icon = Icon(index);
        if (icon != null)
        {
            icon.SetActive(true);
        }
    }

    private void DestroyGate()
    {
        if (gate2destroy != null)
        {
            Destroy(gate2destroy);
        }
    }

    private SceneObject? Icon(int index) =>
        bowIconImages != null && index >= 0 && index < bowIconImages.Length ? bowIconImages[index] : null;
}
