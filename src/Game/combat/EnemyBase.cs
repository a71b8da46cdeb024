using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// Every enemy that arrows hit and stick in. It carries a count of hits, shown above it once it has
/// been hit; each hit takes the arrow's damage off the count, plays a sound, spawns a tinted particle,
/// bumps and flashes the body, and shrinks it (a member of a level-end group also changes colour).
/// An ice arrow tints it and slows it for a while. At zero it dies: ragdoll, dead colour, death
/// particle, <see cref="onDie"/>, then it shrinks away and is switched off (or the sticky death).
///
/// <para>The body is tinted through one material property block written to <see cref="rend"/>; when no
/// renderer is set (a primitive humanoid has one per limb), every renderer below the enemy except the
/// count text's is tinted alike.</para>
/// </summary>
public abstract partial class EnemyBase : Component, IHittable, IStickable
{
    public EnemyType enemyType = EnemyType.Normal;
    public RigidBody? enemyRb;
    public CapsuleCollider? enemyCol;
    public Animator? animator;
    public Renderer? rend;

    [NonContent]
    public State CurrentState { get; set; } = State.Idle;

    public float outlineWidth = 1f;
    public bool countActive;
    public WorldText? countText;
    public int count = 5;
    public BumpGeneric? getDamagedBump;
    public BumpGeneric? stickBump;
    public bool walkToPlayerActive;
    public bool overrideWalkToPlayerDistance;
    public float walkToPlayerDistance;
    public Color startColor = new(0f, 0f, 0f, 0f);
    public ObjectPooler.ObjectType hitParticleType = ObjectPooler.ObjectType.EnemyHit1;
    public ScaleDown? scaleDownHips;
    public float stickArrowScale = 1f;
    public float dieDelay = 2f;
    public float grayDelay = 0.8f;
    public float vanishDelay = 0.3f;
    public float flashEffectDuration = 1f;
    public AnimationCurve? flashEffectCurve;
    public Color flashTargetColor;
    public Color flashStartColor;
    public bool canFreeze = true;
    public float freezeDuration = 2f;
    public float freezeEffectDuration = 1f;
    public float iceSlowdownMultiplier = 0.8f;
    public AnimationCurve? freezeEffectCurve;
    public Color freezeTargetColor;
    public Color freezeStartColor;

    [NonContent]
    public float iceSpeedMultiplier = 1f;

    [NonContent]
    public Routine? freezeRoutine;

    public bool kinematicWhileNotActive;
    public bool pushBackOnArrowStick = true;
    public bool stickyOnDeath;
    public float stickyVanishDelay = 3f;
    public bool isScaleDownEnemy;
    public bool overrideGetHitState;
    public float deathForceMlp;
    public bool arrowApplyForceOnDeath = true;
    public float stickyRbMassMlp = 15f;
    public float stickyRbAngularDrag = 30f;
    public bool applyColorEffect = true;
    public string newGetHitStateName = "Get Hit";
    public float pushBackPlayerTouchSpeed = 4f;
    public float pushBackArrowSpeed = 4f;
    public AnimationCurve? pushBackToStopCurve;
    public float pushBackToStopDuration = 0.5f;

    [NonContent]
    public MaterialPropertyBlock? propBlock;

    [NonContent]
    public int currentCount;

    [NonContent]
    public Vector3 walkForward = new(0f, 0f, -1f);

    [NonContent]
    public bool walkingTowardsPlayer;

    [NonContent]
    public bool isStopping;

    [NonContent]
    public float maxScale;

    [NonContent]
    public float minScale;

    /// <summary>Raised when the enemy dies, with the enemy.</summary>
    public event Action<EnemyBase>? onDie;

    [NonContent]
    public bool didHit;

    [NonContent]
    public EnemyGroupLevelEnd? levelEndGroup;

    [NonContent]
    public float startScale;

    [NonContent]
    public float endScale;

    [NonContent]
    public Routine? flashRoutine;

    [NonContent]
    public Vector2 speedRange;

    [NonContent]
    public float speedMaxDur;

    [NonContent]
    public float currentSpeed;

    [NonContent]
    public Boss? boss;

    /// <summary>
    /// Arrows stuck in this enemy, in the order they struck. Add through <see cref="AddStuckArrow"/>: past
    /// the enemy's own room the arrows move to a longer list, so this may be another list after a hit.
    /// </summary>
    [NonContent]
    public List<BulletInGame> stuckArrows = new();

    [NonContent]
    public int remainingSticks;

    [NonContent]
    public float defaultMuscleSpring;

    [NonContent]
    public Vector3 pushedBackDir;

    [NonContent]
    public Routine? speedRoutine;

    [NonContent]
    public Routine? stopRoutine;

    [NonContent]
    public bool isOutlineActive;

    [NonContent]
    public Color lastSetColor;

    [NonContent]
    public Routine? pushBackRoutine;

    [NonContent]
    public bool isPushedBack;

    [NonContent]
    public Vector3 killingVel;

    [NonContent]
    public EnemyGroup? group;

    [NonContent]
    public readonly Dictionary<RigidBody, AttachedContainer> rbToRot = new();

    public bool isDeadlyEnemy;
    public float colorDeviationAmount;
    public bool destroyInsteadOfRagdoll;
    public bool recycleOnStick;
    public bool groupPushBack = true;
    public bool startAnimatorInactive = true;

    [NonContent]
    public Routine? stickyVanishRoutine;

    [NonContent]
    public bool didSticky;

    [NonContent]
    public bool didStickSomething;

    private bool _started;
    private readonly List<Renderer> _tinted = new();
    private readonly List<Renderer> _scan = new();
    private CustomDelegate? _onVanished;
    private CustomDelegate? _vanish;
    private CustomDelegate? _destroySelf;
    private CustomDelegate? _turnGrey;
    private CustomDelegate? _switchOff;

    /// <summary>
    /// True once the count has run out. An enemy that died without counting (no count, or passed by the
    /// runner) keeps its count and reads false; its <see cref="CurrentState"/> Dead says it.
    /// </summary>
    public bool IsDead => currentCount <= 0;

    private static EnemyController? Tunables => Singleton<EnemyController>.I;

    private static int MaterialSlot => Tunables is { } t ? t.enemyMaterialIndex : 0;

    // ---------------- lifecycle ----------------

    protected override void OnCreate()
    {
        boss = GetComponent<Boss>();
        remainingSticks = Tunables is { } t ? t.enemyStickCount : 3;
        if (startAnimatorInactive && animator != null)
        {
            animator.Enabled = false;
        }

        PrepareSteps();
        PostAwake();
    }

    /// <summary>Hook at the end of the creation step.</summary>
    public virtual void PostAwake()
    {
    }

    protected override void OnStart()
    {
        _started = true;
        if (!isScaleDownEnemy)
        {
            Singleton<PlayerHealthController>.I?.AddKiller(this);
        }

        SetRagdoll(false);
        if (!startAnimatorInactive && animator != null)
        {
            animator.Enabled = true;
        }

        CurrentState = State.Idle;
        propBlock = new MaterialPropertyBlock();
        currentCount = count;
        CollectTintedRenderers();
        ReportMissingParts();
        SetCountText();

        if (levelEndGroup == null)
        {
            int slot = MaterialSlot;
            var block = ReadPropertyBlock(slot);
            if (applyColorEffect)
            {
                block.SetColor(Tunables is { } t ? t.enemyMaterialPropName : "_Color", startColor);
            }

            block.SetFloat("_Outline", 0f);
            WritePropertyBlock(slot);
            lastSetColor = startColor;
            maxScale = Transform.LocalScale.X;
            minScale = (Tunables is { } tn ? tn.minScaleMlp : 0.6f) * maxScale;
        }
        else
        {
            var block = ReadPropertyBlock(0);
            block.SetFloat("_Outline", 0f);
            WritePropertyBlock(0);
        }

        // On a track piece the enemy wants to walk back along the track, toward the runner.
        var piece = SceneObject.GetComponentInParent<PlatformScript>();
        var exit = piece != null ? piece.GetEnd() : null;
        if (exit != null)
        {
            SetWalkForward(-exit.Forward);
        }
    }

    // ---------------- hits ----------------

    public virtual bool Hit(BulletInMagazine hitBullet, Vector3 pos, Vector3 normal)
    {
        if (CurrentState == State.Dead)
        {
            return true;
        }

        // An enemy outside any group is treated as a member of an active group with every switch on.
        if (group != null && !group.canDieBeforeActivation && !group.IsActive())
        {
            return false;
        }

        if (!countActive)
        {
            getDamagedBump?.BumpObj();
            Die();
            return true;
        }

        if (!_started)
        {
            // Hit before its first frame: the count and the sizes are not set up yet.
            currentCount = count;
            maxScale = Transform.LocalScale.X;
            minScale = (Tunables is { } tn ? tn.minScaleMlp : 0.6f) * maxScale;
        }

        currentCount -= hitBullet != null ? hitBullet.GetIntDamage() : 1;
        if (hitBullet != null && hitBullet.GetIsFreezing())
        {
            Freeze();
        }

        var c = levelEndGroup != null ? levelEndGroup.GetColorFromCount(currentCount, colorDeviationAmount) : startColor;
        SoundModule.Instance?.PlayClip(SoundModule.SoundPlayableType.EnemyHit1, 1f);
        SetCountText();

        var particle = ObjectPooler.SpawnFromPool(hitParticleType, pos, Rotations.LookRotation(normal, Vector3.UnitY), null);
        if (particle != null && particle.GetComponent<EnemyHitParticle>() is { } hp)
        {
            hp.SetColor(c);
        }

        bool bump = group == null || group.bumpActive;
        if (currentCount > 0)
        {
            if (bump)
            {
                getDamagedBump?.BumpObj();
            }

            float f = count != 0 ? MathEx.Clamp01((float)currentCount / count) : 0f;
            if (levelEndGroup == null)
            {
                SetUniformScale(minScale + (f * (maxScale - minScale)));
            }
            else
            {
                SetUniformScale(endScale + (f * (startScale - endScale)));
                SetColor(c);
            }

            ScaleUpdated();
            GetHit();
            return false;
        }

        if (bump)
        {
            getDamagedBump?.BumpObj();
        }

        GetHit();
        Die();
        return true;
    }

    /// <summary>Hook after each size change by a hit.</summary>
    public virtual void ScaleUpdated()
    {
    }

    /// <summary>The count is shown from the first hit on, and the body flashes.</summary>
    public virtual void GetHit()
    {
        didHit = true;
        SetCountText();
        if (CurrentState != State.Dead && (group == null || group.flashActive))
        {
            StopRoutine(flashRoutine);
            flashRoutine = SceneObject.ActiveInHierarchy ? _flashHandle = StartRoutine((_flashStep ??= new FlashStep(this)).Begin(), _flashHandle ?? flashRoutine) : null;
        }
    }

    /// <summary>The hit flash at <paramref name="lerpVal"/> (0 start colour, 1 target colour).</summary>
    public virtual void ApplyEffect(float lerpVal)
    {
        int slot = MaterialSlot;
        var block = ReadPropertyBlock(slot);
        block.SetColor(Tunables is { } t ? t.enemyFlashMaterialPropName : "_EmissionColor", flashStartColor + ((flashTargetColor - flashStartColor) * MathEx.Clamp01(lerpVal)));
        WritePropertyBlock(slot);
    }

    /// <summary>The freeze tint at <paramref name="lerpVal"/>.</summary>
    public virtual void ApplyFreezeEffect(float lerpVal)
    {
        int slot = MaterialSlot;
        var block = ReadPropertyBlock(slot);
        block.SetColor(Tunables is { } t ? t.enemyFrozeMaterialPropName : "_EmissionColor", freezeStartColor + ((freezeTargetColor - freezeStartColor) * MathEx.Clamp01(lerpVal)));
        WritePropertyBlock(slot);
    }

    /// <summary>Starts the freeze tint again and slows the enemy until it ends.</summary>
    public virtual void Freeze()
    {
        StopRoutine(freezeRoutine);
        freezeRoutine = SceneObject.ActiveInHierarchy ? _freezeHandle = StartRoutine((_freezeStep ??= new FreezeStep(this)).Begin(), _freezeHandle ?? freezeRoutine) : null;
        iceSpeedMultiplier = iceSlowdownMultiplier;
    }

    public virtual void Unfreeze()
    {
        iceSpeedMultiplier = 1f;
    }

    // A missing curve fades out: full at the start, nothing at the end.
    private static float Amount(AnimationCurve? curve, float x) => curve != null ? curve.Evaluate(x) : 1f - MathEx.Clamp01(x);

    // ---------------- count, colour, size ----------------

    /// <summary>Shows the remaining count in the body's hue once the enemy has been hit, else hides it.</summary>
    public void SetCountText()
    {
        if (boss != null && !boss.textActivate)
        {
            return;
        }

        if (countText == null)
        {
            return;
        }

        if (didHit && countActive && currentCount > 0)
        {
            countText.SceneObject.SetActive(true);
            countText.Text = NumberText.Of(currentCount);
            Color.RGBToHSV(lastSetColor, out float h, out _, out _);
            var t = Tunables;
            var c = Color.HSVToRGB(h, t != null ? t.enemyText_S : 1f, t != null ? t.enemyText_V : 1f);
            countText.Color = new Color(c.R, c.G, c.B, 1f);
        }
        else
        {
            countText.SceneObject.SetActive(false);
        }
    }

    /// <summary>Sets the body colour (when colour effects apply); the count text follows its hue.</summary>
    public virtual void SetColor(Color c)
    {
        if (applyColorEffect)
        {
            propBlock ??= new MaterialPropertyBlock();
            int slot = MaterialSlot;
            var block = ReadPropertyBlock(slot);
            block.SetColor(Tunables is { } t ? t.enemyMaterialPropName : "_Color", c);
            WritePropertyBlock(slot);
            lastSetColor = c;
        }

        SetCountText();
    }

    /// <summary>Sets the full and the remaining count (level-end groups), with the colour of that count.</summary>
    public void SetCount(int newCount)
    {
        count = newCount;
        currentCount = newCount;
        SetCountText();
        if (levelEndGroup != null)
        {
            SetColor(levelEndGroup.GetColorFromCount(currentCount, colorDeviationAmount));
        }
    }

    public void SetColorDeviationAmount(float amount) => colorDeviationAmount = amount;

    public void SetEnemyGroup(EnemyGroupLevelEnd newLevelEndGroup) => levelEndGroup = newLevelEndGroup;

    public virtual void SetStartEndScale(float newStart, float newEnd)
    {
        SetUniformScale(newStart);
        startScale = newStart;
        endScale = newEnd;
    }

    public int GetCurrentCount() => currentCount;

    /// <summary>Hook of a level-end group as it wires the enemy.</summary>
    public virtual void Init()
    {
    }

    private void SetUniformScale(float s) => Transform.LocalScale = new Vector3(s, s, s);

    // ---------------- death ----------------

    /// <summary>Sets the count to 0 and dies, without hit feedback.</summary>
    public void InstantKill()
    {
        currentCount = 0;
        SetCountText();
        Die();
    }

    public virtual void SetRagdoll(bool to)
    {
    }

    public virtual void ForceWholeBody(Vector3 direction, float forceAmount, ForceMode mode)
    {
    }

    /// <summary>
    /// Ragdoll, dead colour a moment later, death particle, <see cref="onDie"/>, then the vanish (or the
    /// sticky vanish). It does not look at the state: a second call runs every step again, and the
    /// group counts the enemy once.
    /// </summary>
    public virtual void Die()
    {
        BeginDeath();
        if (!destroyInsteadOfRagdoll && animator != null)
        {
            animator.Enabled = false;
        }

        if (enemyCol != null)
        {
            enemyCol.Enabled = false;
        }

        CurrentState = State.Dead;
        RaiseOnDie();
        SpawnDeathParticle();
        VanishLater();
    }

    /// <summary>
    /// The first steps of every death: off the killers' list, the dead colour scheduled, the ragdoll
    /// on, the stop routine ended.
    /// </summary>
    protected void BeginDeath()
    {
        Singleton<PlayerHealthController>.I?.RemoveKiller(this);
        _turnGrey ??= TurnGrey;
        After(MathF.Min(grayDelay, vanishDelay), _turnGrey);
        SetRagdoll(true);
        StopRoutine(stopRoutine);
        stopRoutine = null;
    }

    private void TurnGrey()
    {
        if (this == null)
        {
            return;
        }

        var t = Tunables;
        SetColor(t != null ? t.enemyDeadColor : new Color(0f, 0f, 0f, 0f));
    }

    /// <summary>The death particle at the hips (else the body), in the colour of the count the enemy died at.</summary>
    protected void SpawnDeathParticle()
    {
        var c = levelEndGroup != null ? levelEndGroup.GetColorFromCount(currentCount, 0f) : startColor;
        var at = scaleDownHips != null ? scaleDownHips.Transform.Position : BodyPosition;
        var particle = ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.EnemyVanishStart, at, Quaternion.Identity, null);
        if (particle != null && particle.GetComponent<EnemyDieParticle>() is { } dp)
        {
            dp.SetColor(c);
        }
    }

    /// <summary>After a death: the vanish a moment later, or the sticky death's own, started anew.</summary>
    protected void VanishLater()
    {
        if (!stickyOnDeath)
        {
            _vanish ??= Vanish;
            After(vanishDelay, _vanish);
        }
        else
        {
            StopRoutine(stickyVanishRoutine);
            stickyVanishRoutine = SceneObject.ActiveInHierarchy ? StartRoutine(StickyVanishRoutine()) : null;
        }
    }

    /// <summary>
    /// Takes an enemy whose parts cannot work out of the level: it is switched off and reported dead
    /// at once, so its group does not wait for it.
    /// </summary>
    protected void LeaveOut()
    {
        if (CurrentState == State.Dead)
        {
            return;
        }

        Singleton<PlayerHealthController>.I?.RemoveKiller(this);
        CurrentState = State.Dead;
        RaiseOnDie();
        SceneObject.SetActive(false);
    }

    protected void RaiseOnDie()
    {
        var handlers = onDie;
        if (handlers == null)
        {
            return;
        }

        // One listener that throws must not keep the others (the group among them) from hearing it.
        if (handlers.HasSingleTarget)
        {
            Tell(handlers);
            return;
        }

        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            Tell(h);
        }
    }

    private void Tell(Action<EnemyBase> handler)
    {
        try
        {
            handler(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"onDie of '{Name}'");
        }
    }

    /// <summary>Whether a vanished enemy is destroyed rather than switched off.</summary>
    protected virtual bool DestroysWhenVanished => false;

    /// <summary>
    /// Shrinks the hips away, hands the stuck arrows back, then switches the enemy off (or destroys it,
    /// see <see cref="DestroysWhenVanished"/>).
    /// </summary>
    protected void Vanish()
    {
        if (this == null || scaleDownHips == null)
        {
            return;
        }

        _onVanished ??= OnVanished;
        scaleDownHips.TriggerDeactivationEffect(scaleDownHips.Transform, _onVanished);
    }

    private void OnVanished()
    {
        if (DestroysWhenVanished)
        {
            ReturnArrowsThenDestroy();
            return;
        }

        ReturnStuckArrows();
        _switchOff ??= SwitchOff;
        After(0.02f, _switchOff);
    }

    private void SwitchOff()
    {
        if (this != null)
        {
            SceneObject.SetActive(false);
        }
    }

    // Gone for good: the arrows that stuck in it leave first, so none is destroyed with it.
    private void ReturnArrowsThenDestroy()
    {
        ReturnStuckArrows();
        _destroySelf ??= DestroySelf;
        After(0.02f, _destroySelf);
    }

    private void DestroySelf()
    {
        if (this != null)
        {
            Destroy(SceneObject);
        }
    }

    /// <summary>
    /// Hands back the look of every arrow still stuck in this enemy, and the arrow itself when it hangs
    /// below the enemy (so the pool never holds a body that is switched off or destroyed with it).
    /// An arrow that has already left keeps what it has now.
    /// </summary>
    protected void ReturnStuckArrows()
    {
        for (int i = 0; i < stuckArrows.Count; i++)
        {
            var arrow = stuckArrows[i];
            if (arrow == null || !arrow.isStuck || !IsBelowThis(arrow.Transform))
            {
                continue;
            }

            arrow.ReturnVisual();
            arrow.ReturnBullet();
        }

        ClearStuckArrows();
    }

    private bool IsBelowThis(Transform t)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            if (p == Transform)
            {
                return true;
            }
        }

        return false;
    }

    // Delays run on the shared timer in game time, so they outlive the enemy's own routines; without
    // one (a bare test rig) the enemy's own routine stands in.
    protected void After(float seconds, CustomDelegate callback)
    {
        var timer = Singleton<UtilityRoutines>.I;
        if (timer != null)
        {
            timer.After(seconds, callback);
        }
        else if (seconds <= 0f)
        {
            callback();
        }
        else if (SceneObject.ActiveInHierarchy)
        {
            StartRoutine(Delayed(seconds, callback));
        }
    }

    private static IEnumerator Delayed(float seconds, CustomDelegate callback)
    {
        yield return new WaitSeconds(seconds);
        callback();
    }

    // ---------------- sticking ----------------

    public virtual IStickable.StickType GetStickType() => IStickable.StickType.Parent;

    public virtual void Stick(BulletInGame arrow, RigidBody? stuckRb, Vector3 stickPos, Vector3 stickNormal)
    {
        if (arrow == null)
        {
            return;
        }

        if (recycleOnStick)
        {
            arrow.ReturnVisual();
        }
        else
        {
            AddStuckArrow(arrow);
        }
    }

    /// <summary>Keeps the arrow whose hit killed the enemy, whatever <see cref="recycleOnStick"/> says.</summary>
    public void AddArrow(BulletInGame arrow)
    {
        if (arrow != null)
        {
            AddStuckArrow(arrow);
        }
    }

    public float GetBulletLifetime() => Tunables is { } t ? t.enemyBulletLifetime : 0f;

    public bool ScaleDownOnDestroy() => true;

    // ---------------- material ----------------

    /// <summary>The enemy's property block, filled from the renderer's block of <paramref name="slot"/>.</summary>
    protected MaterialPropertyBlock ReadPropertyBlock(int slot)
    {
        propBlock ??= new MaterialPropertyBlock();
        if (_tinted.Count == 0)
        {
            CollectTintedRenderers();
        }

        if (_tinted.Count > 0 && _tinted[0] != null)
        {
            _tinted[0].GetPropertyBlock(propBlock, slot);
        }

        return propBlock;
    }

    /// <summary>Writes the enemy's property block to <paramref name="slot"/> of every body renderer.</summary>
    protected void WritePropertyBlock(int slot)
    {
        if (propBlock == null)
        {
            return;
        }

        for (int i = 0; i < _tinted.Count; i++)
        {
            if (_tinted[i] != null)
            {
                _tinted[i].SetPropertyBlock(propBlock, slot);
            }
        }
    }

    private void CollectTintedRenderers()
    {
        _tinted.Clear();
        if (rend != null)
        {
            _tinted.Add(rend);
            return;
        }

        _scan.Clear();
        SceneObject.GetComponentsInChildren(_scan, true);
        for (int i = 0; i < _scan.Count; i++)
        {
            var r = _scan[i];
            if (countText == null || !IsBelowOrAt(r.Transform, countText.Transform))
            {
                _tinted.Add(r);
            }
        }

        _scan.Clear();
    }

    private static bool IsBelowOrAt(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }

        return false;
    }

    private void ReportMissingParts()
    {
        if (countActive && countText == null)
        {
            Log.Once($"enemy-no-text:{InstanceId}", LogLevel.Warning, $"Enemy '{Name}' counts hits but has no count text; the count is not shown");
        }

        if (_tinted.Count == 0)
        {
            Log.Once($"enemy-no-renderer:{InstanceId}", LogLevel.Warning, $"Enemy '{Name}' has no renderer; colours, flash and freeze tint are not shown");
        }

        if (scaleDownHips == null)
        {
            Log.Once($"enemy-no-hips:{InstanceId}", LogLevel.Warning, $"Enemy '{Name}' has no hips shrink; its death particle appears at its body and the corpse does not vanish");
        }
    }

    /// <summary>What an enemy is doing.</summary>
    public enum State
    {
        Idle = 0,
        Walking = 1,
        Dead = 2,
        PlayerDead = 3,
    }

    /// <summary>The rotation a limb attached at a sticky death is held at.</summary>
    public sealed class AttachedContainer
    {
        public Quaternion rot = Quaternion.Identity;
    }
}
