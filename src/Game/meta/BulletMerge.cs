using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// An item in a cell of the merge grid: an arrow of some level (or, in subclasses, a box). Holds the
/// level, the state and the buff flags, the cell it belongs to, and its motion: resting under its cell,
/// following a drag, gliding to a target, and flying into the bow.
/// </summary>
public class BulletMerge : Component
{
    private const float TargetReachedDistance = 0.1f;

    // Which live item shows which merge look, and the looks made outside the pools, in this runtime.
    private static readonly RuntimeLocal<LookRecords> lookRecords = new();

    [NonContent]
    public State CurrentState;

    [NonContent]
    public int Level;

    [NonContent]
    public bool IsOnFire;

    [NonContent]
    public bool IsOnFrost;

    [NonContent]
    public bool IsGrown;

    [NonContent]
    public GridElement? CurrentGridElement;

    [NonContent]
    public Transform? gridTargetTransform;

    [NonContent]
    public BulletMergeVisual? bulletVisual;

    public ScaleDown? scaleDown;
    public SceneObject? bulletMergeParticleHolder;
    public SceneObject? bulletCanMergeObj;

    [NonContent]
    public int SameElementIndex;

    [NonContent]
    public int CloneCount;

    [NonContent]
    public Transform? bowTarget;

    [NonContent]
    public Vector3 TargetPos;

    [NonContent]
    public Quaternion TargetRot = Quaternion.Identity;

    public float yTargetOnHold = 2f;

    [NonContent]
    public float yTargetCurrent;

    [NonContent]
    public bool IsFollowingTargetPos;

    [NonContent]
    public bool IsFollowingTargetRot;

    [NonContent]
    public int bowBoostCoefficient = 1;

    [NonContent]
    public Routine? toBowRoutine;

    [NonContent]
    public bool CanDowngrade = true;

    [NonContent]
    public List<CustomDelegate> onTargetReached = new();

    [NonContent]
    public List<Action<BulletMerge>> onTargetReachedWithBullet = new();

    public enum State
    {
        Idle = 0,
        HoldTap = 1,
        HoldDrag = 2,
        TargetFollowing = 3,
        ToBow = 4,
    }

    /// <summary>The column of the item's cell, or none without a cell.</summary>
    public GridColumn? Column
    {
        get
        {
            var cell = CurrentGridElement;
            var grid = Singleton<GridMerge>.I;
            if (cell == null || grid == null)
            {
                return null;
            }

            var columns = grid.columns;
            int index = cell.columnIndex;
            return index >= 0 && index < columns.Count ? columns[index] : null;
        }
    }

    /// <summary>
    /// The number of arrow levels: the run's arrow pools per level, or the stats table's rows when no
    /// pools are set up. The top level is one below.
    /// </summary>
    public static int ArrowLevelCount
    {
        get
        {
            var pools = Singleton<ObjectPoolerBullet>.I;
            if (pools != null && pools.Pools.Count > 0)
            {
                return pools.Pools.Count;
            }

            var table = Singleton<BulletLevelController>.I;
            return table != null ? table.bulletLevelContainers.Count : 0;
        }
    }

    public virtual void Delete()
    {
        ReleaseVisual();
        Destroy(SceneObject, 0.02f);
    }

    public virtual void Init(int newLevel, GridElement newGridElement)
    {
        CurrentGridElement = newGridElement;
        Level = newLevel;
        bowBoostCoefficient = BowBoostOf(newLevel);
        gridTargetTransform = newGridElement != null ? newGridElement.bulletPosTarget : null;
        if (gridTargetTransform != null)
        {
            Transform.Position = gridTargetTransform.Position;
            Transform.Rotation = gridTargetTransform.Rotation;
        }

        TakeVisual(newLevel);
        bulletVisual?.Init();
        bulletVisual?.SetLevelTextObj(true);
        SetObj(bulletMergeParticleHolder, false);
        SetObj(bulletCanMergeObj, false);
        CurrentState = State.Idle;
        SetIsOnFire(false);
    }

    /// <summary>
    /// Stands a grid item that is no arrow (a gift, the mystery box) in <paramref name="cell"/>: over the
    /// cell's centre at the height and turn of its arrow marker, idle.
    /// </summary>
    protected void StandInCell(GridElement? cell)
    {
        CurrentGridElement = cell;
        gridTargetTransform = cell != null ? cell.bulletPosTarget : null;
        if (cell != null)
        {
            var anchor = gridTargetTransform != null ? gridTargetTransform : cell.Transform;
            var cellPos = cell.Transform.Position;
            Transform.Position = new Vector3(cellPos.X, anchor.Position.Y, cellPos.Z);
            Transform.Rotation = anchor.Rotation;
        }

        CurrentState = State.Idle;
    }

    /// <summary>
    /// A grid item that is no arrow goes in <paramref name="delay"/> seconds: then its cell lets go of it
    /// (unless another item took it meanwhile), the buy button looks at the grid again, and the callback
    /// <paramref name="then"/> gives at that moment is called.
    /// </summary>
    protected void LeaveCellAfter(float delay, Func<CustomDelegate?> then)
    {
        var cell = CurrentGridElement;
        Destroy(SceneObject, delay);
        UtilityRoutines.DelayedCallOrNow(delay, () =>
        {
            if (cell != null && ReferenceEquals(cell.currentBullet, this))
            {
                cell.Clear();
            }

            Singleton<GridMerge>.I?.UpdateBuyReady();
            then()?.Invoke();
        });
    }

    /// <summary>The rise of a merge: the next level's look, the merge effect, and the check for a new highest level.</summary>
    public virtual void UpgradeLevel()
    {
        ReleaseVisual();
        Level++;
        bowBoostCoefficient = BowBoostOf(Level);
        UnlockStatesManager.Instance?.CheckNewArrow(Level);
        TakeVisual(Level);
        ReplayMergeEffect();
        bulletVisual?.Merge();
        CurrentState = State.Idle;
    }

    public virtual void SwitchToEmpty() => bulletVisual?.Relocate();

    public virtual void TapOn()
    {
        CurrentState = State.HoldTap;
        bulletVisual?.ToHold();
    }

    public virtual void HoldStart()
    {
        CurrentState = State.HoldDrag;
        bulletVisual?.ToHold();
    }

    public virtual void HoldFailure()
    {
        CurrentState = State.Idle;
        bulletVisual?.ToIdle();
        if (gridTargetTransform != null)
        {
            SetPosRotFast(gridTargetTransform.Position, gridTargetTransform.Rotation);
        }
    }

    public virtual bool isBullet() => true;

    public void SetPosDrag(Vector3 wantedPos)
    {
        if (CurrentState == State.HoldDrag)
        {
            Transform.Position = wantedPos;
        }
    }

    public void SetTargetPos(Vector3 newPos)
    {
        CurrentState = State.TargetFollowing;
        bulletVisual?.SetLevelTextObj(false);
        TargetPos = newPos;
        IsFollowingTargetPos = true;
    }

    public void SetTargetRot(Quaternion newRot)
    {
        CurrentState = State.TargetFollowing;
        bulletVisual?.SetLevelTextObj(false);
        TargetRot = newRot;
        IsFollowingTargetRot = true;
    }

    public void SetPosRotFast(Vector3 pos, Quaternion rot)
    {
        Transform.Position = pos;
        Transform.Rotation = rot;
    }

    public void ToBow()
    {
        CurrentState = State.ToBow;
        bulletVisual?.SetLevelTextObj(false);
        IsFollowingTargetPos = false;
        IsFollowingTargetRot = false;
        var gun = Singleton<MergeGunController>.I;
        bowTarget = gun != null ? gun.currentArrowTarget : null;
        if (toBowRoutine != null)
        {
            StopRoutine(toBowRoutine);
        }

        toBowRoutine = StartRoutine(ToBowRoutine());
    }

    public void SetIsOnFire(bool value)
    {
        IsOnFire = value;
        bulletVisual?.SetFire(value);
    }

    public void SetIsOnFrost(bool value)
    {
        IsOnFrost = value;
        bulletVisual?.SetFrost(value);
    }

    public void SetIsGrown(bool value) => IsGrown = value;

    /// <summary>Shows the can-merge marker when another arrow of this level is held and the pair can still rise.</summary>
    public void HoldABullet(int newLevel)
    {
        var table = Singleton<BulletLevelController>.I;
        int rows = table != null ? table.bulletLevelContainers.Count : 0;
        if (isBullet() && Level == newLevel && newLevel + 1 != rows)
        {
            SetObj(bulletCanMergeObj, true);
        }
    }

    public void StopHoldingABullet()
    {
        if (isBullet())
        {
            SetObj(bulletCanMergeObj, false);
        }
    }

    /// <summary>
    /// Makes this fresh item a column-buff copy of <paramref name="copiedBullet"/>: its level, cell and
    /// anchor, starting beside it (to the left for the first copy, to the right for later ones) and
    /// gliding to its slot at the gathering point. Copies keep the default bow points and never burn.
    /// </summary>
    public void InitOnModifier(BulletMerge copiedBullet, Vector3 targetPos, Quaternion targetRot, bool left)
    {
        Level = copiedBullet.Level;
        CurrentGridElement = copiedBullet.CurrentGridElement;
        gridTargetTransform = copiedBullet.gridTargetTransform;
        var controller = Singleton<ColumnModifierController>.I;
        float offset = controller != null ? controller.newBulletXOffset : 0.5f;
        var side = left ? -Vector3.UnitX : Vector3.UnitX;
        SetPosRotFast(copiedBullet.Transform.Position + (side * offset), copiedBullet.Transform.Rotation);
        TakeVisual(Level);
        bulletVisual?.SetLevelTextObj(false);
        SetObj(bulletMergeParticleHolder, false);
        SetObj(bulletCanMergeObj, false);
        SetTargetPos(targetPos);
        SetTargetRot(targetRot);
        SetIsOnFire(false);
    }

    /// <summary>Rank-up from a column buff: the next level's look, no unlock check; nothing at the top level.</summary>
    public void BuffUpgradeLevel()
    {
        if (Level + 1 == ArrowLevelCount)
        {
            return;
        }

        ReleaseVisual();
        Level++;
        bowBoostCoefficient = BowBoostOf(Level);
        TakeVisual(Level);
        ReplayMergeEffect();
        bulletVisual?.Merge();
    }

    /// <summary>Rank-down from a column buff, at most once per item, never below level 0.</summary>
    public void DowngradeLevel()
    {
        if (!CanDowngrade)
        {
            return;
        }

        CanDowngrade = false;
        ReleaseVisual();
        Level = Math.Max(0, Level - 1);
        bowBoostCoefficient = BowBoostOf(Level);
        TakeVisual(Level);
        CurrentState = State.TargetFollowing;
    }

    protected override void OnPhysicsStep()
    {
        var grid = Singleton<GridMerge>.I;
        float damping = grid != null ? grid.bulletDamping : 8f;
        float f = damping < 0f ? 1f : 1f - MathF.Exp(-damping * GameTime.DeltaTime);
        float blend = MathEx.Clamp01(f);
        var t = Transform;
        if (CurrentState == State.TargetFollowing)
        {
            t.Position = Vector3.Lerp(t.Position, TargetPos, blend);
            t.Rotation = Rotations.SlerpClamped(t.Rotation, TargetRot, f);
            if (Vector3.Distance(t.Position, TargetPos) < TargetReachedDistance)
            {
                RaiseTargetReached();
            }

            return;
        }

        if (CurrentState == State.ToBow)
        {
            // The flight sets the whole pose at the end of every frame.
            return;
        }

        var input = Singleton<MergeController>.I;
        bool lifted = input != null && input.HoldingState == MergeController.State.Tapping && CurrentState == State.HoldDrag;
        if (!lifted && gridTargetTransform == null)
        {
            return;
        }

        yTargetCurrent = lifted ? yTargetOnHold : gridTargetTransform!.Position.Y;
        var p = t.Position;
        p.Y += (yTargetCurrent - p.Y) * blend;
        t.Position = p;
    }

    private IEnumerator ToBowRoutine()
    {
        var t = Transform;
        var startPos = t.Position;
        var startRot = t.Rotation;
        var startScale = t.LocalScale;
        var endPos = bowTarget != null ? bowTarget.Position : startPos;
        var endRot = bowTarget != null ? bowTarget.Rotation : startRot;
        var grid = Singleton<GridMerge>.I;
        float duration = grid != null ? grid.toBowTotalDuration : 1f;
        var endScale = startScale * (grid != null ? grid.toBowScaleMlp : 1.3f);
        var posCurve = grid?.toBowPosCurve;
        var rotCurve = grid?.toBowRotCurve;
        var scaleCurve = grid?.toBowScaleCurve;
        float elapsed = 0f;
        while (elapsed <= duration)
        {
            yield return Wait.EndOfFrame;
            float u = duration > 0f ? elapsed / duration : 1f;
            SetFlightPose(u);
            elapsed += GameTime.DeltaTime;
        }

        SetFlightPose(1f);
        toBowRoutine = null;
        var listeners = onTargetReachedWithBullet;
        for (int k = 0; k < listeners.Count; k++)
        {
            Call(listeners[k]);
        }

        void SetFlightPose(float u)
        {
            t.Position = Vector3.Lerp(startPos, endPos, Eval(posCurve, u));
            t.Rotation = Rotations.SlerpUnclamped(startRot, endRot, Eval(rotCurve, u));
            t.LocalScale = Vector3.Lerp(startScale, endScale, Eval(scaleCurve, u));
        }
    }

    private void RaiseTargetReached()
    {
        if (onTargetReached.Count > 0)
        {
            var calls = onTargetReached.ToArray();
            onTargetReached.Clear();
            for (int k = 0; k < calls.Length; k++)
            {
                try
                {
                    calls[k]?.Invoke();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "BulletMerge.onTargetReached");
                }
            }
        }

        if (onTargetReachedWithBullet.Count > 0)
        {
            var calls = onTargetReachedWithBullet.ToArray();
            onTargetReachedWithBullet.Clear();
            for (int k = 0; k < calls.Length; k++)
            {
                Call(calls[k]);
            }
        }
    }

    private void Call(Action<BulletMerge>? callback)
    {
        try
        {
            callback?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "BulletMerge.onTargetReachedWithBullet");
        }
    }

    private static float Eval(AnimationCurve? curve, float u) => curve != null && curve.Keys.Count > 0 ? curve.Evaluate(u) : u;

    private static int BowBoostOf(int level)
    {
        var table = Singleton<BulletLevelController>.I;
        return table != null ? table.GetBulletBowBoost(level) : 1;
    }

    /// <summary>
    /// Takes a look of the level from the pool, as a child at the item's pose, in its idle colour. The
    /// effect pools are rings that hand out their oldest object whether or not it is still shown; when
    /// the next look of the ring still belongs to a live item, this item gets a look of its own (a copy,
    /// destroyed when released) so that more arrows of one level than the pool holds all keep a look.
    /// </summary>
    private void TakeVisual(int level)
    {
        var table = Singleton<BulletLevelController>.I;
        var type = table != null ? table.GetBulletVisualType(level) : ObjectPooler.ObjectType.BulletLVL1Merge;
        SceneObject? obj;
        var head = NextPooledLook(type);
        if (head != null && IsOwnedByLiveItem(head))
        {
            obj = Instantiate(head.SceneObject, Transform.Position, Transform.Rotation, Transform);
            obj.Transform.LocalScale = System.Numerics.Vector3.One;
            obj.SetActive(true);
            bulletVisual = obj.GetComponent<BulletMergeVisual>();
            if (bulletVisual != null)
            {
                OwnLooks.Add(bulletVisual);
                bulletVisual.SetFire(false);
                bulletVisual.SetFrost(false);
            }
        }
        else
        {
            obj = ObjectPooler.SpawnFromPool(type, Transform.Position, Transform.Rotation, Transform);
            bulletVisual = obj != null ? obj.GetComponent<BulletMergeVisual>() : null;
            if (obj != null && bulletVisual == null)
            {
                Log.Once("merge-look-component-" + type, LogLevel.Warning, $"Merge look [{type}] has no BulletMergeVisual on its root");
            }
        }

        if (bulletVisual != null)
        {
            LookOwners[bulletVisual] = this;
        }

        bulletVisual?.ToIdle();
    }

    private void ReleaseVisual()
    {
        var look = bulletVisual;
        bulletVisual = null;
        if (look == null)
        {
            return;
        }

        if (LookOwners.TryGetValue(look, out var owner) && ReferenceEquals(owner, this))
        {
            LookOwners.Remove(look);
        }

        look.ToIdle();
        if (OwnLooks.Remove(look))
        {
            Destroy(look.SceneObject);
            return;
        }

        var pooler = ObjectPooler.Instance;
        if (pooler != null)
        {
            pooler.ReturnToPool(look.SceneObject);
        }
        else
        {
            look.SceneObject.SetActive(false);
        }
    }

    private static BulletMergeVisual? NextPooledLook(ObjectPooler.ObjectType type)
    {
        // Merge looks are single-queue pools; with variants the queue choice is the pooler's own.
        if (!ObjectPooler.PoolDictionary.TryGetValue(type, out var queues) || queues.Count != 1 || queues[0].Count == 0)
        {
            return null;
        }

        var head = queues[0].Peek();
        return head != null ? head.GetComponent<BulletMergeVisual>() : null;
    }

    private static LookRecords Records => lookRecords.GetOrCreate(EngineRuntime.Require(), static () => new LookRecords());

    private static Dictionary<BulletMergeVisual, BulletMerge> LookOwners => Records.Owners;

    private static HashSet<BulletMergeVisual> OwnLooks => Records.OwnLooks;

    private static bool IsOwnedByLiveItem(BulletMergeVisual look)
    {
        return LookOwners.TryGetValue(look, out var owner) && owner != null && ReferenceEquals(owner.bulletVisual, look);
    }

    private void ReplayMergeEffect()
    {
        if (bulletMergeParticleHolder != null)
        {
            bulletMergeParticleHolder.SetActive(false);
            bulletMergeParticleHolder.SetActive(true);
        }
    }

    private static void SetObj(SceneObject? obj, bool active)
    {
        if (obj != null)
        {
            obj.SetActive(active);
        }
    }

    private sealed class LookRecords
    {
        public readonly Dictionary<BulletMergeVisual, BulletMerge> Owners = new();
        public readonly HashSet<BulletMergeVisual> OwnLooks = new();
    }
}
