using System.Collections;
using System.Globalization;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The limb boss's body: which limb each muscle is, arrow damage to the limb an arrow meets in the
/// climax, the loss of legs (a changed gait, then a crawl once both are gone) and the die conditions
/// (the boss dies once all of their muscles are cut off).
///
/// <para>Each cut muscle is handled once, however the puppet reports it. A contact on a muscle without
/// a limb record does no damage; the records are checked when the boss starts: one naming a muscle
/// the body lacks, or a body without the record of muscle 0, is a data fault that leaves the boss out.</para>
/// </summary>
public class EnemyBossLimbController : Component
{
    public const float CrawlRampSeconds = 0.6f;

    public List<MuscleIndexToRenderers> muscleToRends = new();

    [NonContent]
    public EnemyBoss? enemyChar;

    public Vector3 enemySpawnOffset;
    public ConfigurableJoint[] leftLeg = Array.Empty<ConfigurableJoint>();
    public ConfigurableJoint[] rightLeg = Array.Empty<ConfigurableJoint>();
    public ConfigurableJoint[] dieCondition = Array.Empty<ConfigurableJoint>();
    public LayerMask disconnectLayerMask;

    [NonContent]
    public readonly Dictionary<int, MuscleIndexToRenderers> limbToRenderers = new();

    [NonContent]
    public List<ConfigurableJoint> aliveDieConditions = new();

    [NonContent]
    public bool leftLegRemoved;

    [NonContent]
    public bool rightLegRemoved;

    private readonly HashSet<Muscle> _handled = new();
    private Routine? _crawl;

    // The crawl's ramp and its handle, made with the boss: both legs go in the run.
    private readonly CrawlSteps _crawlSteps;
    private readonly Routine _crawlHandle;
    private Puppet? _puppet;
    private BalanceBehaviour? _balance;
    private Action<MuscleCollision>? _onCollision;
    private Action<Muscle>? _onCut;

    public EnemyBossLimbController()
    {
        _crawlSteps = new CrawlSteps(this);
        _crawlHandle = PrepareRoutine();
    }

    protected override void OnStart()
    {
        Transform.Position += enemySpawnOffset;
        enemyChar = GetComponentInChildren<EnemyBoss>(includeInactive: true);
        aliveDieConditions = new List<ConfigurableJoint>(dieCondition);
        limbToRenderers.Clear();
        for (int i = 0; i < muscleToRends.Count; i++)
        {
            if (muscleToRends[i] is { } record)
            {
                limbToRenderers[record.mIndex] = record;
            }
        }

        if (enemyChar == null)
        {
            return;
        }

        _puppet = enemyChar.enemyPuppet;
        _balance = enemyChar.balanceBehaviour;
        if (CheckRecords() is { } fault)
        {
            Log.Error($"Boss '{Name}': {fault}; the boss is left out");
            enemyChar.LeaveOut();
            return;
        }

        // Room for every muscle's cut, each heard once, in play.
        _handled.EnsureCapacity(_puppet!.Muscles.Count);
        _onCollision ??= OnLimbCollision;
        _onCut ??= OnMuscleDisconnected;
        if (_balance != null)
        {
            _balance.MuscleCollided += _onCollision;
        }

        if (_puppet != null)
        {
            _puppet.MuscleRemoved += _onCut;
            _puppet.MuscleDisconnected += _onCut;
        }
    }

    protected override void OnDestroyed()
    {
        if (_balance != null && _onCollision != null)
        {
            _balance.MuscleCollided -= _onCollision;
        }

        if (_puppet != null && _onCut != null)
        {
            _puppet.MuscleRemoved -= _onCut;
            _puppet.MuscleDisconnected -= _onCut;
        }
    }

    private string? CheckRecords()
    {
        if (_puppet == null || !_puppet.IsValid)
        {
            return _puppet == null ? "its boss has no puppet" : "its puppet cannot work";
        }

        int n = _puppet.Muscles.Count;
        for (int i = 0; i < muscleToRends.Count; i++)
        {
            var r = muscleToRends[i];
            if (r == null)
            {
                continue;
            }

            if (r.mIndex < 0 || r.mIndex >= n)
            {
                return string.Create(CultureInfo.InvariantCulture, $"field 'muscleToRends[{i}].mIndex': the body has no muscle {r.mIndex} (it has {n})");
            }

            if (r.limb == null)
            {
                return string.Create(CultureInfo.InvariantCulture, $"field 'muscleToRends[{i}].limb' is not set");
            }
        }

        return limbToRenderers.ContainsKey(0) ? null : "field 'muscleToRends': there is no record of muscle 0, whose limb dies with the boss";
    }

    /// <summary>An arrow meeting a limb in the climax damages it, and shows every limb's health.</summary>
    public void OnLimbCollision(MuscleCollision collision)
    {
        if (!disconnectLayerMask.Contains(collision.OtherLayer))
        {
            return;
        }

        var states = Singleton<GameStatesController>.I;
        if (states == null || states.CurrentState != GameStatesController.State.FPS || enemyChar == null)
        {
            return;
        }

        var arrow = collision.OtherBody != null ? collision.OtherBody.SceneObject.GetComponentInParent<BulletInGame>() : null;
        if (arrow == null || !limbToRenderers.TryGetValue(collision.MuscleIndex, out var record) || record.limb == null)
        {
            return;
        }

        for (int i = 0; i < muscleToRends.Count; i++)
        {
            muscleToRends[i]?.limb?.SetTextEnabled();
        }

        var template = arrow.BulletTemplate;
        record.limb.GetDamaged(template != null ? template.GetIntDamage() : 1);
    }

    /// <summary>A muscle was cut off: die conditions, legs, and the limb's grey.</summary>
    public void OnMuscleDisconnected(Muscle m)
    {
        if (m == null || !_handled.Add(m))
        {
            return;
        }

        var joint = m.Joint;
        if (joint != null && aliveDieConditions.Remove(joint) && aliveDieConditions.Count == 0)
        {
            if (limbToRenderers.TryGetValue(0, out var core))
            {
                core.limb?.Die();
            }

            enemyChar?.Die();
        }

        if (enemyChar != null && joint != null)
        {
            bool left = Array.IndexOf(leftLeg, joint) >= 0;
            bool right = Array.IndexOf(rightLeg, joint) >= 0;
            if (left || right)
            {
                leftLegRemoved |= left;
                rightLegRemoved |= right;
                if (enemyChar.userControlAI != null)
                {
                    enemyChar.userControlAI.legVal = -1f;
                }

                if (leftLegRemoved && rightLegRemoved)
                {
                    StopRoutine(_crawl);
                    _crawl = SceneObject.ActiveInHierarchy ? StartRoutine(_crawlSteps.Begin(), _crawlHandle) : null;
                }
            }
        }

        var notHolding = Singleton<EnemyController>.I?.notHoldingMat;
        if (notHolding != null && limbToRenderers.TryGetValue(m.Index, out var cut))
        {
            for (int i = 0; i < cut.rends.Count; i++)
            {
                var r = cut.rends[i];
                if (r == null)
                {
                    continue;
                }

                // The first slot takes the cut-off material, in the renderer's own list.
                var own = r.SharedMaterials;
                if (own.Count == 0)
                {
                    own.Add(notHolding);
                }
                else
                {
                    own[0] = notHolding;
                }
            }
        }
    }

    /// <summary>
    /// The crawl: from none, a frame later, up to full over the ramp's length, one value a frame, and
    /// full once the ramp is over. A boss without a walker has nothing to ramp.
    /// </summary>
    private sealed class CrawlSteps(EnemyBossLimbController owner) : IEnumerator
    {
        private UserControlAI? _walker;
        private float _t;

        // 0: begun; 1: ramping; 2: over.
        private int _state = 2;

        public object? Current => null;

        public CrawlSteps Begin()
        {
            _state = 0;
            return this;
        }

        public bool MoveNext()
        {
            if (_state == 0)
            {
                _walker = owner.enemyChar != null ? owner.enemyChar.userControlAI : null;
                if (_walker == null)
                {
                    _state = 2;
                    return false;
                }

                _walker.crawling = 0f;
                _t = 0f;
                _state = 1;
                return true;
            }

            if (_state != 1)
            {
                return false;
            }

            _t += GameTime.DeltaTime;
            if (_t > CrawlRampSeconds)
            {
                _walker!.crawling = 1f;
                _walker = null;
                owner._crawl = null;
                _state = 2;
                return false;
            }

            _walker!.crawling = MathEx.Clamp01(_t / CrawlRampSeconds);
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>Damages limb <paramref name="i"/> by <paramref name="dmg"/> (a developer aid).</summary>
    public void Test(int i, int dmg)
    {
        if (limbToRenderers.TryGetValue(i, out var r))
        {
            r.limb?.GetDamaged(dmg);
        }
    }
}
