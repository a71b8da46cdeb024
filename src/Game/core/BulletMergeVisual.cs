using Fletchline.Engine;

/// <summary>
/// The pooled look of an arrow, on the root of every arrow-look template: the idle and held colours,
/// shadows, bumps, fire and frost marks, the level number and the trail. The merge grid and the
/// flying arrow of the run share the same looks.
/// </summary>
public class BulletMergeVisual : Component
{
    private const string DefaultColorProperty = "_Color";

    public SceneObject? fireObj;
    public SceneObject? frostObj;
    public SceneObject? levelTextObj;
    public AsymmetricalBump? spawnBump;
    public AsymmetricalBump? mergeBump;
    public AsymmetricalBump? relocateBump;
    public List<Renderer> rends = new();

    [NonContent]
    public MaterialPropertyBlock? propBlock;

    public TrailRenderer? trailRenderer;
    public List<Renderer> shadowRends = new();
    public bool isMax;
    public SceneObject? maxObj;
    public List<SceneObject> onlyMergeObjs = new();
    public Animator? onlyMergeAnimator;
    public List<SceneObject> closeOnStickObjs = new();

    protected override void OnCreate()
    {
        SetObj(fireObj, false);
    }

    protected override void OnEnable()
    {
        // A pool restarts its objects (off, then on) on every spawn, and the pools are built once in
        // whichever scene holds them: the merge-screen extras follow the phase of each spawn.
        ApplyPhaseLook();
    }

    /// <summary>Shadows, merge-only objects, merge-only animator and the top-level mark for the current phase.</summary>
    public void ApplyPhaseLook()
    {
        var states = Singleton<GameStatesController>.I;
        var state = states != null ? states.CurrentState : GameStatesController.State.NONE;
        bool merge = state == GameStatesController.State.Merge;
        SetShadows(merge);
        for (int k = 0; k < onlyMergeObjs.Count; k++)
        {
            SetObj(onlyMergeObjs[k], merge);
        }

        if (onlyMergeAnimator != null)
        {
            onlyMergeAnimator.Enabled = merge;
        }

        SetObj(maxObj, isMax && (merge || state == GameStatesController.State.MergeToCollect));
    }

    /// <summary>Stops the bumps and plays the spawn bump.</summary>
    public void Init()
    {
        StopAllBumps();
        spawnBump?.Activate();
    }

    public void ToIdle() => SetLook(true);

    public void ToHold() => SetLook(false);

    public void Merge()
    {
        StopAllBumps();
        mergeBump?.Activate();
    }

    public void Relocate()
    {
        StopAllBumps();
        relocateBump?.Activate();
    }

    /// <summary>The merge bump on top of whatever else plays (a rank-up from a column buff).</summary>
    public void UpgradeBuffBump() => mergeBump?.Activate();

    public void StopAllBumps()
    {
        spawnBump?.Stop();
        mergeBump?.Stop();
        relocateBump?.Stop();
    }

    public void SetLevelTextObj(bool active) => SetObj(levelTextObj, active);

    public void SetFire(bool active) => SetObj(fireObj, active);

    public void SetFrost(bool active) => SetObj(frostObj, active);

    /// <summary>A grown arrow looks like any other.</summary>
    public void SetGrown(bool active)
    {
    }

    public void SetTrailLifetime(float lifetime)
    {
        if (trailRenderer != null)
        {
            trailRenderer.Time = lifetime;
        }
    }

    /// <summary>Hides every object listed to close when the flying arrow sticks.</summary>
    public void Stick()
    {
        for (int k = 0; k < closeOnStickObjs.Count; k++)
        {
            SetObj(closeOnStickObjs[k], false);
        }
    }

    /// <summary>Shows the objects <see cref="Stick"/> hid, for a look that is reused after its arrow stuck.</summary>
    public void ReopenAfterStick()
    {
        for (int k = 0; k < closeOnStickObjs.Count; k++)
        {
            SetObj(closeOnStickObjs[k], true);
        }
    }

    private void SetLook(bool idle)
    {
        propBlock ??= new MaterialPropertyBlock();
        SetShadows(idle);
        var input = Singleton<MergeController>.I;
        string property = input != null && !string.IsNullOrEmpty(input.bulletVisualPropName) ? input.bulletVisualPropName : DefaultColorProperty;
        int slot = input != null ? Math.Max(0, input.bulletVisualMaterialIndex) : 0;
        var color = input != null
            ? (idle ? input.bulletVisualIdleColor : input.bulletVisualHoldColor)
            : (idle ? new Color(1f, 1f, 1f, 1f) : new Color(1f, 1f, 1f, 0.5f));
        for (int k = 0; k < rends.Count; k++)
        {
            var rend = rends[k];
            if (rend == null)
            {
                continue;
            }

            rend.GetPropertyBlock(propBlock, slot);
            propBlock.SetColor(property, color);
            rend.SetPropertyBlock(propBlock, slot);
        }
    }

    private void SetShadows(bool on)
    {
        for (int k = 0; k < shadowRends.Count; k++)
        {
            if (shadowRends[k] != null)
            {
                shadowRends[k].CastShadows = on;
            }
        }
    }

    private static void SetObj(SceneObject? obj, bool active)
    {
        if (obj != null)
        {
            obj.SetActive(active);
        }
    }
}
