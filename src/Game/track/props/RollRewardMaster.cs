/*
 * Counts hits down and moves rollDeformer from its starting position towards rollEndReference. Hit
 * turns bullet damage into a whole number for TakeDamage, which stops any unroll in progress and
 * starts one to a new share; the one started when the count runs out also calls Release as it
 * ends. UnrollSteps and Unroll perform the same steps, so a change to one belongs in the other.
 * alive turns false as soon as the count runs out, before the last unroll has finished.
 */
using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A rolled-up carpet with a count: hits lower it and unroll the carpet part of the way (up to
/// <see cref="rollCompleteTreshold"/> before the last hit); at 0 it unrolls fully and releases the
/// pickup it holds.
/// </summary>
public class RollRewardMaster : Component, IHittable
{
    public Transform? rollDeformer;
    public Transform? rollEndReference;
    public float rollCompleteTreshold = 0.3f;
    public int beginHealth = 30;

    [NonContent]
    public int currentHealth;

    public WorldText? textMesh;

    [NonContent]
    public Vector3 rollDeformerPos0;

    [NonContent]
    public Routine? rollRoutine;

    public float rollPeriod = 0.2f;

    [NonContent]
    public bool alive = true;

    [NonContent]
    public Collider? col;

    public PlayerCollectible? playerCollectible;

    protected override void OnStart()
    {
        currentHealth = beginHealth;
        if (rollDeformer != null)
        {
            rollDeformerPos0 = rollDeformer.Position;
        }

        col = GetComponentInChildren<Collider>(true);
        if (textMesh != null)
        {
            textMesh.Text = currentHealth.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public bool Hit(BulletInMagazine hitBullet, Vector3 pos, Vector3 normal)
    {
        // Damage is rounded down: 2.9 takes 2, and 0.9 takes nothing, yet while the roll is alive
        // even that hit restarts the unroll.
        TakeDamage((int)MathF.Floor(hitBullet.GetFloatDamage()));
        return true;
    }

    public void TakeDamage(int amount)
    {
        if (!alive)
        {
            return;
        }

        currentHealth -= amount;
        if (textMesh != null)
        {
            textMesh.Text = NumberText.Of(currentHealth);
        }

        // Two unrolls would fight over the same position, so the old one is stopped; the new one
        // starts from wherever it left the deformer.
        StopRoutine(rollRoutine);
        rollRoutine = null;
        if (currentHealth <= 0)
        {
            // Set before the unroll starts, so further damage cannot start another one or release
            // the pickup twice.
            alive = false;
            if (col != null)
            {
                col.Enabled = false;
            }

            rollRoutine = StartUnroll(1f, true);
            return;
        }

        // With 30 health, a threshold of 0.3 and 15 left, the share is 0.3 * 15 / 30 = 0.15; with
        // 1 left it is 0.29, and the rest is kept for the final unroll. A beginHealth of zero or
        // less gives 0.
        float share = beginHealth > 0 ? rollCompleteTreshold * (beginHealth - currentHealth) / (float)beginHealth : 0f;
        rollRoutine = StartUnroll(share, false);
    }

    // Hits come in the run: the unroll's handle and steps are made with the roll.
    private readonly Routine _unrollHandle;
    private readonly UnrollSteps _unroll;

    public RollRewardMaster()
    {
        _unrollHandle = PrepareRoutine();
        _unroll = new UnrollSteps(this);
    }

    /// <summary>
    /// The kept steps serve one run at a time; if their handle is still running, a separate
    /// iterator is used so that the state in use is not overwritten.
    /// </summary>
    private Routine StartUnroll(float share, bool release) =>
        StartRoutine(_unrollHandle.IsRunning ? Unroll(share, release) : _unroll.Begin(share, release), _unrollHandle);

    // The steps of Unroll, one for one.
    private sealed class UnrollSteps(RollRewardMaster roll) : IEnumerator
    {
        private float _share;
        private bool _release;
        private Vector3 _from;
        private Vector3 _to;
        private float _t;
        /// <summary>
        /// 0 reads the start and target, 1 moves, and 2 is finished, which is also the state until
        /// Begin is called.
        /// </summary>
        private int _state = 2;

        public object? Current { get; private set; }

        public UnrollSteps Begin(float share, bool release)
        {
            _share = share;
            _release = release;
            _state = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (_state)
            {
                case 0:
                    if (roll.rollDeformer == null || roll.rollEndReference == null)
                    {
                        // A missing transform skips the movement but still goes through End, so a
                        // final unroll releases the pickup all the same.
                        return End();
                    }

                    _from = roll.rollDeformer.Position;
                    // The target is measured from the original position, not the current one, so
                    // the shares of successive hits do not add up.
                    _to = Vector3.Lerp(roll.rollDeformerPos0, roll.rollEndReference.Position, MathEx.Clamp01(_share));
                    _t = 0f;
                    return Next();
                case 1:
                    _t += GameTime.DeltaTime;
                    roll.rollDeformer!.Position = Vector3.Lerp(_from, _to, MathEx.Clamp01(roll.rollPeriod > 0f ? _t / roll.rollPeriod : 1f));
                    return Next();
                default:
                    return false;
            }
        }

        private bool Next()
        {
            // A roll period of zero or less fails this test at once, so the deformer jumps to the
            // target in the first step.
            if (_t < roll.rollPeriod)
            {
                Current = Wait.EndOfFrame;
                _state = 1;
                return true;
            }

            roll.rollDeformer!.Position = _to;
            return End();
        }

        private bool End()
        {
            _state = 2;
            Current = null;
            roll.rollRoutine = null;
            if (_release)
            {
                roll.Release();
            }

            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>How far the roll is unrolled, 0 (rolled up) to 1.</summary>
    public float UnrolledShare()
    {
        if (rollDeformer == null || rollEndReference == null)
        {
            return 0f;
        }

        float full = Vector3.Distance(rollDeformerPos0, rollEndReference.Position);
        // Distance covered over full distance; a roll whose start and end coincide reports 0.
        return full > 0f ? Vector3.Distance(rollDeformerPos0, rollDeformer.Position) / full : 0f;
    }

    private IEnumerator Unroll(float share, bool release)
    {
        if (rollDeformer != null && rollEndReference != null)
        {
            var from = rollDeformer.Position;
            var to = Vector3.Lerp(rollDeformerPos0, rollEndReference.Position, MathEx.Clamp01(share));
            float t = 0f;
            while (t < rollPeriod)
            {
                // The wait comes before the time is added, which matches UnrollSteps adding
                // DeltaTime at the start of its next call.
                yield return Wait.EndOfFrame;
                t += GameTime.DeltaTime;
                rollDeformer.Position = Vector3.Lerp(from, to, MathEx.Clamp01(rollPeriod > 0f ? t / rollPeriod : 1f));
            }

            rollDeformer.Position = to;
        }

        rollRoutine = null;
        if (release)
        {
            Release();
        }
    }

    private void Release()
    {
        alive = false;
        if (textMesh != null)
        {
            textMesh.SceneObject.SetActive(false);
        }

        if (playerCollectible != null)
        {
            ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.PowerUpHit, playerCollectible.Transform.Position, Quaternion.Identity, playerCollectible.Transform);
            playerCollectible.Release();
        }
    }
}
