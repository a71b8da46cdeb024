using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// What the enemies with an active-ragdoll body share: the first frame's checks, a counted hit that
/// shrinks the enemy and weakens its muscles with the square of its size, the arrow's push on a
/// muscle, the push back with the puppet held kinematic, sizing about the walking character, and the
/// death that lets the body fall limp on the dead-enemy layer. Each kind passes its own puppet, and
/// keeps to itself what it does differently.
/// </summary>
public abstract partial class EnemyBase
{
    private bool _springTaken;
    private PuppetMode _pushBackMode;

    // ---------------- first frame ----------------

    /// <summary>
    /// Takes the enemy out of the level when <paramref name="missingField"/> names a part that is not
    /// set, or when its puppet cannot work (the puppet has said why). True when it was left out.
    /// </summary>
    protected bool LeftOutForParts(Puppet? puppet, string? missingField)
    {
        if (missingField != null)
        {
            Log.Error($"Enemy '{Name}': field '{missingField}' is not set; the enemy is left out");
            LeaveOut();
            return true;
        }

        if (puppet == null || !puppet.IsValid)
        {
            LeaveOut();
            return true;
        }

        return false;
    }

    /// <summary>
    /// Only a level-end group sets the size range and takes the spring then; any other enemy takes it
    /// on its first frame, or its first hit would leave it without muscles.
    /// </summary>
    protected void TakeSpringOnce(Puppet? puppet)
    {
        if (!_springTaken)
        {
            TakeDefaultSpring(puppet);
            _springTaken = true;
        }
    }

    // ---------------- hits ----------------

    /// <summary>
    /// One arrow hit on a ragdoll body; true when the enemy is (or already was) dead. A counted hit
    /// takes the arrow's damage, or the whole count when <paramref name="wholeCount"/>; ice freezes it
    /// only when <paramref name="freezes"/>. No hit sound, and no size-updated hook.
    /// </summary>
    protected bool RagdollHit(Puppet? puppet, BulletInMagazine hitBullet, Vector3 pos, Vector3 normal, bool wholeCount, bool freezes)
    {
        if (CurrentState == State.Dead)
        {
            return true;
        }

        if (group != null && !group.canDieBeforeActivation && !group.IsActive())
        {
            return false;
        }

        if (countActive)
        {
            currentCount -= wholeCount ? currentCount : hitBullet != null ? hitBullet.GetIntDamage() : 1;
            if (freezes && hitBullet != null && hitBullet.GetIsFreezing())
            {
                Freeze();
            }

            if (RagdollCountedHit(puppet, pos, normal))
            {
                return false;
            }
        }
        else
        {
            getDamagedBump?.BumpObj();
        }

        Die();
        return true;
    }

    /// <summary>
    /// The part of a counted hit after the count has dropped: colour, text, particle, bump, and while
    /// the count lasts the new size and the puppet's spring. True while the enemy lives on.
    /// </summary>
    private bool RagdollCountedHit(Puppet? puppet, Vector3 pos, Vector3 normal)
    {
        var c = levelEndGroup != null ? levelEndGroup.GetColorFromCount(currentCount, 0f) : startColor;
        SetCountText();
        var particle = ObjectPooler.SpawnFromPool(hitParticleType, pos, Rotations.LookRotation(normal, Vector3.UnitY), null);
        if (particle != null && particle.GetComponent<EnemyHitParticle>() is { } hp)
        {
            hp.SetColor(c);
        }

        if (group == null || group.bumpActive)
        {
            getDamagedBump?.BumpObj();
        }

        if (currentCount <= 0)
        {
            GetHit();
            return false;
        }

        float f = count != 0 ? MathEx.Clamp01((float)currentCount / count) : 0f;
        float s;
        if (levelEndGroup == null)
        {
            s = minScale + (f * (maxScale - minScale));
        }
        else
        {
            s = endScale + (f * (startScale - endScale));
            SetColor(c);
        }

        SetSizeAboutBody(s);
        if (puppet != null)
        {
            puppet.MuscleSpring = s * s * defaultMuscleSpring;
        }

        GetHit();
        return true;
    }

    // ---------------- arrows ----------------

    /// <summary>
    /// Keeps a stuck arrow with the enemy; false when there is none, or when it no longer moves the
    /// body (a dead enemy with sticky death, or one whose sticky arrows already fired).
    /// </summary>
    protected bool KeepStuckArrow(BulletInGame arrow)
    {
        if (arrow == null)
        {
            return false;
        }

        AddStuckArrow(arrow);
        return !((currentCount <= 0 && stickyOnDeath) || didSticky);
    }

    /// <summary>
    /// Hits the muscle of <paramref name="receiver"/> with the arrow's unpin and force along
    /// <paramref name="dir"/>, each times the enemy's factor and then an extra one, at the arrow's body.
    /// </summary>
    protected static void PushMuscle(MuscleHitReceiver receiver, BulletInGame arrow, Vector3 stickPos, Vector3 dir, (float Unpin, float Force) factors, (float Unpin, float Force) extra)
    {
        var template = arrow.BulletTemplate;
        float unpin = (template != null ? template.GetUnpin() : 0f) * factors.Unpin;
        float force = (template != null ? template.GetForce() : 0f) * factors.Force;
        var at = arrow.rb != null ? arrow.rb.Transform.Position : stickPos;
        receiver.Hit(unpin * extra.Unpin, dir * (force * extra.Force), at);
    }

    // ---------------- push back ----------------

    /// <summary>
    /// The push back of a ragdoll body: the puppet is held kinematic and the body slides away, easing to
    /// rest. A walking character (<paramref name="controller"/>, <paramref name="walker"/>) keeps its
    /// root motion off the body and gives no move meanwhile. At the end the puppet goes back to the mode
    /// it had, unless <paramref name="modeBackOnlyWhileAlive"/> and it died meanwhile.
    /// </summary>
    protected IEnumerator RagdollPushBack(Puppet? puppet, CharacterController? controller, UserControlAIEnemy? walker, bool didArrow, bool modeBackOnlyWhileAlive) =>
        (_ragdollPushBack is null || PushBackRunning ? _ragdollPushBack = new RagdollPushBackSteps(this) : _ragdollPushBack)
            .Begin(puppet, controller, walker, didArrow, modeBackOnlyWhileAlive);

    // Kept for every push back of the enemy (a push back stops the one before it first, so it is free
    // unless one still runs in it), made with the enemy.
    private RagdollPushBackSteps? _ragdollPushBack;

    /// <summary>Makes the ragdoll push back's steps now, while the enemy is made; for the ragdoll kinds' creation step.</summary>
    protected void PrepareRagdollPushBack() => _ragdollPushBack ??= new RagdollPushBackSteps(this);

    /// <summary>
    /// The ragdoll push back: the puppet held kinematic and the body sliding along the push-back
    /// direction, easing from the hit's speed to rest over the stop's length, one physics step at a
    /// time; then the mode and body it had before any push back, and the walker's and controller's
    /// flags off again. A push back that replaces a running one keeps what the first one found.
    /// </summary>
    private sealed class RagdollPushBackSteps(EnemyBase owner) : IEnumerator
    {
        private Puppet? _puppet;
        private CharacterController? _controller;
        private UserControlAIEnemy? _walker;
        private bool _modeBackOnlyWhileAlive;
        private bool _didArrow;
        private float _time;
        private float _target;

        // 0: begun; 1: sliding; 2: over.
        private int _state = 2;

        public object? Current => _state == 1 ? Wait.PhysicsStep : null;

        public RagdollPushBackSteps Begin(Puppet? puppet, CharacterController? controller, UserControlAIEnemy? walker, bool didArrow, bool modeBackOnlyWhileAlive)
        {
            _puppet = puppet;
            _controller = controller;
            _walker = walker;
            _modeBackOnlyWhileAlive = modeBackOnlyWhileAlive;
            _didArrow = didArrow;
            _state = 0;
            return this;
        }

        public bool MoveNext()
        {
            var e = owner;
            if (_state == 0)
            {
                if (!e.isPushedBack)
                {
                    e._pushBackWasKinematic = e.enemyRb != null && e.enemyRb.IsKinematic;
                    e._pushBackMode = _puppet != null ? _puppet.Mode : PuppetMode.Active;
                }

                e.isPushedBack = true;
                if (_controller != null)
                {
                    _controller.FullRootMotion = true;
                }

                if (_walker != null)
                {
                    _walker.State.IsKnockBack = true;
                }

                if (_puppet != null)
                {
                    _puppet.Mode = PuppetMode.Kinematic;
                }

                var t = Tunables;
                e.animator?.CrossFade(t != null ? t.getHitStateName : "GetHit", 0.1f);
                if (e.enemyRb != null)
                {
                    e.enemyRb.IsKinematic = false;
                }

                _time = 0f;
                _target = _didArrow ? e.pushBackArrowSpeed : e.pushBackPlayerTouchSpeed;
            }
            else if (_state == 1)
            {
                _time += GameTime.PhysicsStepLength;
            }
            else
            {
                return false;
            }

            if (_time < e.pushBackToStopDuration)
            {
                if (e.enemyRb != null)
                {
                    float x = _time / e.pushBackToStopDuration;
                    float ease = MathEx.Clamp01(e.pushBackToStopCurve != null ? e.pushBackToStopCurve.Evaluate(x) : x);
                    e.enemyRb.Velocity = e.pushedBackDir * (_target + ((0f - _target) * ease));
                }

                _state = 1;
                return true;
            }

            if (_puppet != null && (!_modeBackOnlyWhileAlive || _puppet.State == PuppetState.Alive))
            {
                _puppet.Mode = e._pushBackMode;
            }

            if (_walker != null)
            {
                _walker.State.IsKnockBack = false;
            }

            if (e.enemyRb != null)
            {
                e.enemyRb.IsKinematic = e._pushBackWasKinematic;
            }

            if (_controller != null)
            {
                _controller.FullRootMotion = false;
            }

            e.isPushedBack = false;
            _puppet = null;
            _controller = null;
            _walker = null;
            _state = 2;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>
    /// Knocks the whole body away along <paramref name="direction"/>: every muscle takes a change of
    /// velocity of a strength drawn anew for each from the tunables' flight range.
    /// </summary>
    protected static void KickMuscles(Puppet? puppet, Vector3 direction)
    {
        var t = Singleton<EnemyController>.I;
        var range = t != null ? t.newBossArrowsForceRange : new Vector2(2f, 5f);
        if (puppet != null)
        {
            var muscles = puppet.Muscles;
            for (int i = 0; i < muscles.Count; i++)
            {
                muscles[i].Body?.AddForce(direction * Rand.Range(range.X, range.Y), ForceMode.VelocityChange);
            }
        }
    }

    // ---------------- death ----------------

    /// <summary>
    /// The death of a ragdoll body: off the killers' list, the dead colour a moment later, animator and
    /// collider off, the puppet limp, <see cref="onDie"/>, the muscles to the dead-enemy layer and the
    /// death particle. What follows (a vanish, or a corpse that stays) is the kind's own.
    /// </summary>
    protected void RagdollDie(Puppet? puppet)
    {
        BeginDeath();
        if (animator != null)
        {
            animator.Enabled = false;
        }

        if (enemyCol != null)
        {
            enemyCol.Enabled = false;
        }

        if (puppet != null)
        {
            puppet.State = PuppetState.Dead;
        }

        CurrentState = State.Dead;
        RaiseOnDie();
        MuscleBodiesToDeadLayer(puppet);
        SpawnDeathParticle();
    }

    // ---------------- size and set-up ----------------

    /// <summary>
    /// A level-end group's size range: the puppet's spring becomes the range's base, the enemy takes
    /// the start size about its body and its muscles the square of it.
    /// </summary>
    protected void RagdollStartEndScale(Puppet? puppet, float newStart, float newEnd)
    {
        TakeDefaultSpring(puppet);
        _springTaken = true;
        if (puppet != null)
        {
            puppet.MuscleSpring = newStart * newStart * defaultMuscleSpring;
        }

        SetSizeAboutBody(newStart);
        startScale = newStart;
        endScale = newEnd;
    }

    /// <summary>Switches the puppet off and on, which puts the ragdoll back on the animated pose.</summary>
    protected static void ResetPuppetPose(Puppet? puppet)
    {
        if (puppet != null)
        {
            puppet.SceneObject.SetActive(false);
            puppet.SceneObject.SetActive(true);
        }
    }

    /// <summary>
    /// Sizes the whole enemy; its walking character stays where it stands (the enemy's own object does
    /// not walk, so scaling it alone would pull the character toward where it was placed).
    /// </summary>
    protected void SetSizeAboutBody(float s)
    {
        var body = enemyRb;
        var at = body != null ? body.Transform.Position : Vector3.Zero;
        Transform.LocalScale = new Vector3(s, s, s);
        if (body != null)
        {
            body.Position = at;
        }
    }

    /// <summary>Moves every muscle's body of <paramref name="puppet"/> to the dead-enemy layer.</summary>
    protected static void MuscleBodiesToDeadLayer(Puppet? puppet)
    {
        if (puppet == null)
        {
            return;
        }

        int layer = Singleton<EnemyController>.I is { } t ? t.deadEnemyLayer : 0;
        var muscles = puppet.Muscles;
        for (int i = 0; i < muscles.Count; i++)
        {
            if (muscles[i].Body is { } body)
            {
                body.SceneObject.Layer = layer;
            }
        }
    }

    /// <summary>The puppet's spring as the size range's base: level-end groups take it with their sizes, any other enemy on its first frame.</summary>
    protected void TakeDefaultSpring(Puppet? puppet)
    {
        if (puppet != null)
        {
            defaultMuscleSpring = puppet.MuscleSpring;
        }
    }
}
