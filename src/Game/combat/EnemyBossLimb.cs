using System.Collections;
using System.Globalization;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// One limb of the limb boss, on its collider: its health (shown as a tenth over the limb), the flash
/// and particle of a hit, and its cut: a limb at zero severs itself and the limbs below it from the
/// body, greys them, and vanishes a moment later while they drop.
///
/// <para>A limb that lists others pools their health with its own and takes every damage they take.
/// Each damage and each text refresh passes through a limb once, so pools that list each other
/// cannot call round without end. A severed limb's text stays hidden.</para>
/// </summary>
public class EnemyBossLimb : Component
{
    [NonContent]
    public Collider? col;

    [NonContent]
    public MuscleHitReceiver? colBroadcaster;

    [NonContent]
    public EffectModuleMaterialPropertyLerpColor? flash;

    public int health = 1;

    [NonContent]
    public WorldText? text;

    public List<int> immediateChildren = new();
    public List<EnemyBossLimb> otherLimbsToHealth = new();

    [NonContent]
    public bool isSevered;

    private readonly List<EnemyBossLimb> _collected = new();
    private EnemyBossLimbController? _controller;
    private Routine? _destroy;
    private bool _damaging;
    private bool _updating;
    private Action<int>? _onDamaged;
    private Action? _onUpdate;
    private CustomDelegate? _vanish;

    /// <summary>Raised with the damage on every damage; pool owners take the same.</summary>
    public event Action<int>? getDamaged;

    /// <summary>Raised on every text refresh.</summary>
    public event Action? onHealthUpdate;

    protected override void OnStart()
    {
        _onDamaged ??= GetDamaged;
        _onUpdate ??= OnHealthUpdate;
        for (int i = 0; i < otherLimbsToHealth.Count; i++)
        {
            var other = otherLimbsToHealth[i];
            if (other == null || other == this)
            {
                continue;
            }

            other.onHealthUpdate += _onUpdate;
            other.getDamaged += _onDamaged;
            health += other.health;
        }

        if (!otherLimbsToHealth.Contains(this))
        {
            otherLimbsToHealth.Add(this);
        }

        // Room for the limbs a cut greys (this one and those below it), gathered at its death in play.
        SceneObject.GetComponentsInChildren(_collected, includeInactive: true);
        _collected.Clear();
        _vanish ??= Vanish;
        col = GetComponent<Collider>();
        FindReceiver();
        flash = GetComponent<EffectModuleMaterialPropertyLerpColor>();
        _controller = colBroadcaster != null ? colBroadcaster.SceneObject.GetComponentInParent<EnemyBossLimbController>() : GetComponentInParent<EnemyBossLimbController>();
        UpdateText();
    }

    private void FindReceiver()
    {
        if (colBroadcaster != null)
        {
            return;
        }

        // The collider's body is the muscle's; until the physics has attached them, the muscle is the
        // nearest one above the collider.
        col ??= GetComponent<Collider>();
        var body = col != null ? col.AttachedBody : null;
        colBroadcaster = body != null ? body.GetComponent<MuscleHitReceiver>() : GetComponentInParent<MuscleHitReceiver>();
    }

    public void GetDamaged(int tempDamage)
    {
        if (_damaging)
        {
            return;
        }

        _damaging = true;
        try
        {
            flash?.ActivateModule();
            ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.BossLimbGetHit, Transform.Position, Quaternion.Identity, null);
            health -= tempDamage;
            getDamaged?.Invoke(tempDamage);
            if (health > 0)
            {
                if (text != null && !isSevered)
                {
                    text.SceneObject.SetActive(true);
                }

                UpdateText();
            }
            else
            {
                text?.SceneObject.SetActive(false);
                health = 0;
                Die();
            }
        }
        finally
        {
            _damaging = false;
        }
    }

    public void UpdateText()
    {
        if (_updating)
        {
            return;
        }

        _updating = true;
        try
        {
            onHealthUpdate?.Invoke();
            if (text == null)
            {
                return;
            }

            if (isSevered)
            {
                text.SceneObject.SetActive(false);
            }
            else
            {
                text.Text = (health / 10).ToString(CultureInfo.InvariantCulture);
            }
        }
        finally
        {
            _updating = false;
        }
    }

    public void OnHealthUpdate() => UpdateText();

    /// <summary>Shows the health text, unless the limb is cut off.</summary>
    public void SetTextEnabled()
    {
        if (text != null && !isSevered)
        {
            text.SceneObject.SetActive(true);
        }
    }

    public void SetHealth(int to)
    {
        health = to;
        UpdateText();
    }

    /// <summary>Health out: this limb and the limbs below it are cut off and grey; this one vanishes 0.03 s later.</summary>
    public void Die()
    {
        if (isSevered)
        {
            return;
        }

        _collected.Clear();
        SceneObject.GetComponentsInChildren(_collected, includeInactive: true);
        ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.BossLimbDie, Transform.Position, Quaternion.Identity, null);
        SeverImmediateChildren();
        Sever();
        for (int i = 0; i < _collected.Count; i++)
        {
            var limb = _collected[i];
            limb.isSevered = true;
            limb.SetGray();
            limb.health = 0;
            limb.UpdateText();
        }

        _collected.Clear();
        UtilityRoutines.DelayedCallOrNow(0.03f, _vanish ??= Vanish);
    }

    private void Vanish()
    {
        if (this == null)
        {
            return;
        }

        SceneObject.SetActive(false);
        if (colBroadcaster != null && _controller != null && _controller.limbToRenderers.TryGetValue(colBroadcaster.MuscleIndex, out var own))
        {
            for (int i = 0; i < own.rends.Count; i++)
            {
                if (own.rends[i] != null)
                {
                    own.rends[i].Enabled = false;
                }
            }
        }
    }

    public void SeverImmediateChildren()
    {
        if (_controller == null)
        {
            return;
        }

        for (int i = 0; i < immediateChildren.Count; i++)
        {
            if (_controller.limbToRenderers.TryGetValue(immediateChildren[i], out var r))
            {
                r.limb?.Sever();
            }
        }
    }

    /// <summary>Cuts this limb's muscle and everything below it off the body, and greys it.</summary>
    public void Sever()
    {
        if (isSevered)
        {
            return;
        }

        isSevered = true;
        SetGray();
        FindReceiver();
        if (colBroadcaster?.Puppet is { } puppet)
        {
            puppet.SeverMuscleRecursive(colBroadcaster.MuscleIndex);
        }
    }

    /// <summary>The limb's meshes take the cut-off material in the slots its record names.</summary>
    public void SetGray()
    {
        FindReceiver();
        var grey = Singleton<EnemyController>.I?.notHoldingMat;
        if (colBroadcaster == null || _controller == null || grey == null
            || !_controller.limbToRenderers.TryGetValue(colBroadcaster.MuscleIndex, out var record))
        {
            return;
        }

        for (int i = 0; i < record.rends.Count; i++)
        {
            var r = record.rends[i];
            if (r == null)
            {
                continue;
            }

            // In the renderer's own list (a renderer keeps no other's list): the named slots, or the
            // one slot of a renderer that had none.
            var current = r.SharedMaterials;
            if (current.Count == 0)
            {
                current.Add(grey);
                continue;
            }

            for (int k = 0; k < current.Count; k++)
            {
                if (record.indices.Contains(k))
                {
                    current[k] = grey;
                }
            }
        }
    }

    public void DestRoySht()
    {
        StopRoutine(_destroy);
        _destroy = SceneObject.ActiveInHierarchy ? StartRoutine(DestRoyRoutine()) : null;
    }

    public void StopDestroy()
    {
        StopRoutine(_destroy);
        _destroy = null;
    }

    private IEnumerator DestRoyRoutine()
    {
        yield return new WaitSeconds(1.8f);
        var muscle = colBroadcaster?.Muscle;
        var target = muscle?.Target;
        var body = muscle?.Body;
        if (target == null || body == null)
        {
            yield break;
        }

        float s0 = target.LocalScale.X;
        float t = 0f;
        while (t < 0.2f)
        {
            float s = s0 * (1f - MathEx.Clamp01(t / 0.2f));
            target.LocalScale = new Vector3(s, s, s);
            body.Transform.LocalScale = new Vector3(s, s, s);
            yield return Wait.PhysicsStep;
            t += GameTime.PhysicsStepLength;
        }

        target.SceneObject.SetActive(false);
        body.SceneObject.SetActive(false);
    }
}
