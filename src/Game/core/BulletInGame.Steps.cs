/*
 * Advances the arrow's timers and slides. Frame updates count down the hand-back delay, then the
 * lifetime of a shot arrow; physics steps move growth, the stuck slide and the ring slide. Other
 * methods only set the flags and timers read here.
 */
using System.Numerics;
using Fletchline.Engine;

public partial class BulletInGame
{
    protected override void OnUpdate()
    {
        float dt = GameTime.DeltaTime;
        if (_returnPending)
        {
            _returnTimer -= dt;
            if (_returnTimer <= 0f)
            {
                ReturnPendingNow();
                return;
            }
        }

        if (!didShoot)
        {
            return;
        }

        aliveTime += dt;
        // Setting didDamage makes expiry happen once; an arrow that already did damage does not
        // expire here.
        if (!didDamage && aliveTime > lifetime)
        {
            didDamage = true;
            if (scaleDownOnDestroy && scaleDown != null)
            {
                scaleDown.Activate(_onScaledDown);
            }
            else
            {
                Removal();
            }
        }
    }

    protected override void OnPhysicsStep()
    {
        float dt = GameTime.DeltaTime;
        if (_growing)
        {
            _growT += dt;
            Grow();
        }

        if (_stuckSliding && arrowParent != null)
        {
            float dur = arrowParentStuckLocalPosDuration;
            // With a duration of 0.4, a _stuckT of 0.1 puts the pivot a quarter of the way; a
            // duration of zero snaps it to the end.
            if (_stuckT <= dur && dur > 0f)
            {
                arrowParent.LocalPosition = _stuckStart + (arrowParentStuckLocalPos - _stuckStart) * MathEx.Clamp01(_stuckT / dur);
                _stuckT += dt;
            }
            else
            {
                arrowParent.LocalPosition = arrowParentStuckLocalPos;
                _stuckSliding = false;
            }
        }

        if (_ringPhase != 0)
        {
            RingSlideStep(dt);
        }
    }
}
