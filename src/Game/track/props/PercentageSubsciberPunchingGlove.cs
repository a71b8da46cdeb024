/*
 * Turns a reported share into a glove position and a spring scale, then plays a one-time punch.
 * OnStart records the rest and compressed poses before subscribing to the pole; UpdateSubscriber
 * blends between them until the share reaches 1, when it sets isReleasing, lets the glove collide
 * and starts the release routine. PunchSteps and Punch are two forms of that routine with the same
 * steps, so a change to one must be made in the other. Both move the glove through PlaceGlove and
 * stretch the spring through Spring.
 */
using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// Winds a spring-loaded glove back as its pole turns; once the pole is complete the glove punches
/// forward along <see cref="releaseAnimationCurve"/> (in physics steps), killing what it meets, and
/// then rests, harmless, at <see cref="releaseTargetPosition"/>. It fires once.
/// </summary>
public class PercentageSubsciberPunchingGlove : Component, IPercentageSubscriber
{
    public PunchingGlove? punchingGlove;
    public StickableRotatingPole? pole;
    public Transform? springTransform;
    public Transform? poleTransform;
    public Transform? maxCompressedPosition;
    public Transform? releaseTargetPosition;
    public float releaseDuration = 1f;
    public AnimationCurve? releaseAnimationCurve;

    [NonContent]
    public Vector3 initialGlovePosition;

    [NonContent]
    public Vector3 compressedGlovePosition;

    [NonContent]
    public Vector3 initialSpringScale;

    [NonContent]
    public Vector3 compressedSpringScale;

    [NonContent]
    public bool isReleasing;

    [NonContent]
    public Routine? releaseRoutine;

    // The glove's own body, when it has one: it is placed every step, so what it bumped into never
    // sends it drifting.
    private RigidBody? _gloveBody;

    private Vector3 Anchor => poleTransform != null ? poleTransform.Position : Vector3.Zero;

    private void PlaceGlove(Vector3 position)
    {
        punchingGlove!.Transform.Position = position;
        if (_gloveBody != null && !_gloveBody.IsKinematic)
        {
            _gloveBody.Velocity = Vector3.Zero;
        }
    }

    protected override void OnStart()
    {
        if (punchingGlove == null)
        {
            return;
        }

        _gloveBody = punchingGlove.GetComponent<RigidBody>();
        initialGlovePosition = punchingGlove.Transform.Position;
        compressedGlovePosition = maxCompressedPosition != null ? maxCompressedPosition.Position : initialGlovePosition;
        if (springTransform != null)
        {
            initialSpringScale = springTransform.LocalScale;
            // Only the Y scale changes, in proportion to the distance from the anchor: 4 units at
            // rest and 2 compressed give a ratio of 0.5. A glove sitting on the anchor keeps a
            // ratio of 1 instead of dividing by zero.
            float d0 = Vector3.Distance(initialGlovePosition, Anchor);
            float ratio = d0 > 0f ? Vector3.Distance(compressedGlovePosition, Anchor) / d0 : 1f;
            compressedSpringScale = initialSpringScale with { Y = initialSpringScale.Y * ratio };
        }

        // Subscribing comes last so that an update finds the poses and scales above already
        // recorded.
        pole?.AddSubscriber(this);
    }

    public void UpdateSubscriber(float percentage)
    {
        // Once the punch has begun the routine owns the glove, so later shares are ignored;
        // nothing in this class sets isReleasing back to false.
        if (isReleasing || punchingGlove == null)
        {
            return;
        }

        var glove = punchingGlove.Transform;
        if (percentage >= 1f)
        {
            // The full compressed pose is set directly, because the punch reads its start position
            // and spring scale from the current transforms.
            PlaceGlove(compressedGlovePosition);
            if (springTransform != null)
            {
                springTransform.LocalScale = compressedSpringScale;
                var p = springTransform.Position;
                springTransform.Position = p with { X = (Anchor.X + glove.Position.X) * 0.5f };
            }

            isReleasing = true;
            punchingGlove.canCollide = true;
            StopRoutine(releaseRoutine);
            // The kept steps hold the state of a single run, so they are rearmed only while their
            // handle is idle; otherwise a new Punch iterator with its own locals is used.
            releaseRoutine = StartRoutine(_punchHandle.IsRunning ? Punch() : _punch.Begin(), _punchHandle);
            return;
        }

        float k = MathEx.Clamp01(percentage);
        PlaceGlove(Vector3.Lerp(initialGlovePosition, compressedGlovePosition, k));
        if (springTransform != null)
        {
            springTransform.LocalScale = Vector3.Lerp(initialSpringScale, compressedSpringScale, k);
            var p = springTransform.Position;
            var mid = p with { X = (Anchor.X + glove.Position.X) * 0.5f };
            springTransform.Position = Vector3.Lerp(p, mid, k);
        }
    }

    // The punch comes in the run: its handle and steps are made with the glove.
    private readonly Routine _punchHandle;
    private readonly PunchSteps _punch;

    public PercentageSubsciberPunchingGlove()
    {
        _punchHandle = PrepareRoutine();
        _punch = new PunchSteps(this);
    }

    // The steps of Punch, one for one.
    private sealed class PunchSteps(PercentageSubsciberPunchingGlove owner) : IEnumerator
    {
        private Transform? _glove;
        private Vector3 _start;
        private Vector3 _end;
        private Vector3 _springStart;
        private float _first;
        private float _t;
        private bool _begun;
        /// <summary>
        /// Starts true so that MoveNext ends at once until Begin has been called.
        /// </summary>
        private bool _done = true;

        public object? Current { get; private set; }

        public PunchSteps Begin()
        {
            _begun = false;
            _done = false;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (_done)
            {
                return false;
            }

            // Start values are read on the first step, not in Begin; that step leaves _t at 0, so
            // the glove is first placed at the beginning of the curve.
            if (!_begun)
            {
                _begun = true;
                _glove = owner.punchingGlove!.Transform;
                _start = _glove.Position;
                _end = owner.releaseTargetPosition != null ? owner.releaseTargetPosition.Position : _start;
                _springStart = owner.springTransform != null ? owner.springTransform.LocalScale : Vector3.One;
                _first = Vector3.Distance(owner.Anchor, _start);
                _t = 0f;
            }
            else
            {
                _t += GameTime.PhysicsStepLength;
            }

            // The end is included, so a zero duration still gets one placed step, at u = 1, before
            // the finish.
            if (_t <= owner.releaseDuration)
            {
                float u = owner.releaseDuration > 0f ? _t / owner.releaseDuration : 1f;
                var curve = owner.releaseAnimationCurve;
                // Without a curve that has keys, progress is linear. k is not clamped here, so a
                // curve value of 1.2 carries the glove 20% beyond the target.
                float k = curve != null && curve.Keys.Count > 0 ? curve.Evaluate(u) : u;
                owner.PlaceGlove(_start + (_end - _start) * k);
                owner.Spring(_springStart, _first, _glove!.Position);
                Current = Wait.PhysicsStep;
                return true;
            }

            _done = true;
            Current = null;
            // The steps need not land exactly on the duration, so glove and spring are put at the
            // end position explicitly before the glove stops killing.
            owner.Spring(_springStart, _first, _end);
            owner.PlaceGlove(_end);
            owner.punchingGlove!.canCollide = false;
            owner.releaseRoutine = null;
            _glove = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private IEnumerator Punch()
    {
        var glove = punchingGlove!.Transform;
        var start = glove.Position;
        var end = releaseTargetPosition != null ? releaseTargetPosition.Position : start;
        var springStart = springTransform != null ? springTransform.LocalScale : Vector3.One;
        float first = Vector3.Distance(Anchor, start);
        float t = 0f;
        while (t <= releaseDuration)
        {
            float u = releaseDuration > 0f ? t / releaseDuration : 1f;
            float k = releaseAnimationCurve != null && releaseAnimationCurve.Keys.Count > 0 ? releaseAnimationCurve.Evaluate(u) : u;
            PlaceGlove(start + (end - start) * k);
            Spring(springStart, first, glove.Position);
            yield return Wait.PhysicsStep;
            t += GameTime.PhysicsStepLength;
        }

        Spring(springStart, first, end);
        PlaceGlove(end);
        punchingGlove.canCollide = false;
        releaseRoutine = null;
    }

    /// <summary>
    /// Centres the spring between anchor and glove and scales Y against the punch's start: with a
    /// first distance of 2, a glove at distance 6 triples startScale.Y. It works from the scale
    /// passed in rather than the current one, so repeated calls do not compound.
    /// </summary>
    private void Spring(Vector3 startScale, float firstDistance, Vector3 glovePosition)
    {
        if (springTransform == null)
        {
            return;
        }

        springTransform.Position = (Anchor + glovePosition) * 0.5f;
        float ratio = firstDistance > 0f ? Vector3.Distance(Anchor, glovePosition) / firstDistance : 1f;
        springTransform.LocalScale = startScale with { Y = startScale.Y * ratio };
    }
}
