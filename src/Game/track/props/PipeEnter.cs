/*
 * Carries arrows from the mouth to the output with one routine per arrow. Stick detaches the arrow
 * and hands it to a free PassageSteps, or to a new Passage iterator when the kept ones are all
 * busy; both run the same steps, so they must be changed together. A passage slides the arrow
 * inward, hides it for inPipePeriod, then places it at the output and gives it speed. The routines
 * are started on the pipe, not on the arrow that gets hidden.
 */
using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A pipe: an arrow that sticks in its mouth slides in, vanishes for <see cref="inPipePeriod"/> and is
/// shot out of <see cref="pipeOutput"/> at <see cref="dictatedSpeed"/>, flying on as a live arrow that
/// can hit again. Several arrows may be inside at once, each on its own routine.
/// </summary>
public class PipeEnter : Component, IStickable
{
    /// <summary>
    /// Used at both ends: how far the arrow slides in from the mouth, and how far behind the output
    /// it reappears.
    /// </summary>
    public float penetrationBeforeTeleport = 0.3f;
    public Transform? pipeOutput;
    public float inPipePeriod = 0.3f;
    public float dictatedSpeed = 10f;
    public float postPipeLife = 8f;

    private bool _inert;

    // Arrows come through in the run: the passages of a few at once are made with the pipe, each with
    // its own handle and wait. A passage with every one of them busy is made then.
    private const int KeptPassages = 4;
    private readonly PassageSteps[] _passages;

    public PipeEnter()
    {
        _passages = new PassageSteps[KeptPassages];
        for (int k = 0; k < _passages.Length; k++)
        {
            _passages[k] = new PassageSteps(this);
        }
    }

    protected override void OnStart()
    {
        if (pipeOutput == null)
        {
            _inert = true;
            Log.Error($"Pipe '{PiecePath.Of(SceneObject)}': field 'pipeOutput' is unset; arrows stay in its mouth");
        }
    }

    public virtual IStickable.StickType GetStickType() => IStickable.StickType.Parent;

    public virtual void Stick(BulletInGame arrow, RigidBody? stuckRb, Vector3 stickPos, Vector3 stickNormal)
    {
        // _inert is decided once at start, so pipeOutput is checked as well in case it has gone
        // since.
        if (_inert || pipeOutput == null)
        {
            return;
        }

        var kept = FreePassage();
        if (kept is null)
        {
            var data = new EnteredArrowData { enterSpeed = dictatedSpeed, arrow = arrow, arrowRb = stuckRb, arrowTrf = arrow.Transform };
            arrow.Transform.SetParent(null, true);
            StartRoutine(Passage(data));
            return;
        }

        // The arrow is unparented first, since it leaves by the output rather than staying with
        // what it stuck to.
        arrow.Transform.SetParent(null, true);
        StartRoutine(kept.Begin(arrow, dictatedSpeed), kept.Handle);
    }

    public virtual float GetBulletLifetime() => postPipeLife;

    public virtual bool ScaleDownOnDestroy() => true;

    private IEnumerator Passage(EnteredArrowData data)
    {
        var t = data.arrowTrf!;
        var enter = t.Position;
        var inner = enter + Transform.Forward * penetrationBeforeTeleport;
        var startRot = t.Rotation;
        // Slide time is distance over speed: 0.3 at speed 10 takes 0.03 s. A speed of zero or less
        // gives 0, which skips the slide.
        float slide = data.enterSpeed > 0f ? penetrationBeforeTeleport / data.enterSpeed : 0f;
        float elapsed = 0f;
        while (elapsed < slide)
        {
            // k starts at 0 and stays below 1: with frames of 0.0167 s the arrow is placed at 0
            // and about 0.56, and the next step moves on without placing it at inner.
            float k = elapsed / slide;
            t.Position = Vector3.Lerp(enter, inner, k);
            t.Rotation = Rotations.SlerpClamped(startRot, Transform.Rotation, k);
            elapsed += GameTime.DeltaTime;
            yield return null;
        }

        if (!MathEx.IsZero(inPipePeriod))
        {
            data.arrow!.SceneObject.SetActive(false);
            yield return new WaitSeconds(inPipePeriod);
            // The arrow may have been destroyed or returned to its pool during the wait; a pooled
            // arrow must not be reactivated here, since it no longer belongs to this passage.
            if (data.arrow == null || data.arrow.IsInPool)
            {
                yield break;
            }

            data.arrow.SceneObject.SetActive(true);
        }

        var output = pipeOutput;
        var arrow = data.arrow;
        if (output == null || arrow == null)
        {
            yield break;
        }

        // Placed short of the output by the penetration depth, so the arrow travels that distance
        // before it reaches the opening.
        t.Position = output.Position - output.Forward * penetrationBeforeTeleport;
        t.Rotation = output.Rotation;
        if (arrow.rb != null)
        {
            // The body is made non-kinematic before it is given a velocity, since a kinematic body
            // is not driven by one.
            arrow.rb.IsKinematic = false;
            arrow.rb.Velocity = output.Forward * data.enterSpeed;
        }

        arrow.ResetStuck();
    }

    private PassageSteps? FreePassage()
    {
        for (int k = 0; k < _passages.Length; k++)
        {
            if (!_passages[k].Handle.IsRunning)
            {
                return _passages[k];
            }
        }

        return null;
    }

    // The steps of Passage, one for one, for one arrow at a time.
    private sealed class PassageSteps(PipeEnter pipe) : IEnumerator
    {
        private const int Sliding = 0;
        private const int InPipe = 1;
        private const int Done = 2;

        /// <summary>
        /// One wait object is reused by successive runs; its length is set from inPipePeriod just
        /// before it is yielded.
        /// </summary>
        private readonly WaitSeconds _wait = new(0f);
        private BulletInGame? _arrow;
        private Transform? _t;
        private Vector3 _enter;
        private Vector3 _inner;
        private Quaternion _startRot;
        private float _speed;
        private float _slide;
        private float _elapsed;
        private bool _begun;
        /// <summary>
        /// Done at first, so MoveNext ends at once until Begin is called.
        /// </summary>
        private int _state = Done;

        public Routine Handle { get; } = pipe.PrepareRoutine();

        public object? Current { get; private set; }

        public PassageSteps Begin(BulletInGame arrow, float speed)
        {
            _arrow = arrow;
            _t = arrow.Transform;
            _speed = speed;
            // The pose is not read here: MoveNext captures it on its first step, while _begun is
            // still false.
            _begun = false;
            _state = Sliding;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (_state)
            {
                case Sliding:
                    if (!_begun)
                    {
                        _begun = true;
                        _enter = _t!.Position;
                        _inner = _enter + pipe.Transform.Forward * pipe.penetrationBeforeTeleport;
                        _startRot = _t.Rotation;
                        _slide = _speed > 0f ? pipe.penetrationBeforeTeleport / _speed : 0f;
                        _elapsed = 0f;
                    }

                    // The state stays Sliding and each call places the arrow once; when the time
                    // is up, the same call goes on to hide the arrow or straight to Out.
                    if (_elapsed < _slide)
                    {
                        float k = _elapsed / _slide;
                        _t!.Position = Vector3.Lerp(_enter, _inner, k);
                        _t.Rotation = Rotations.SlerpClamped(_startRot, pipe.Transform.Rotation, k);
                        _elapsed += GameTime.DeltaTime;
                        Current = null;
                        return true;
                    }

                    if (!MathEx.IsZero(pipe.inPipePeriod))
                    {
                        _arrow!.SceneObject.SetActive(false);
                        _wait.Seconds = pipe.inPipePeriod;
                        Current = _wait;
                        _state = InPipe;
                        return true;
                    }

                    return Out();
                case InPipe:
                    if (_arrow == null || _arrow.IsInPool)
                    {
                        return End();
                    }

                    _arrow.SceneObject.SetActive(true);
                    return Out();
                default:
                    return false;
            }
        }

        private bool Out()
        {
            var output = pipe.pipeOutput;
            var arrow = _arrow;
            var t = _t!;
            // End clears _arrow and _t, so both are copied to locals first; calling it here marks
            // the passage done whichever way the method leaves below.
            End();
            if (output == null || arrow == null)
            {
                return false;
            }

            t.Position = output.Position - output.Forward * pipe.penetrationBeforeTeleport;
            t.Rotation = output.Rotation;
            if (arrow.rb != null)
            {
                arrow.rb.IsKinematic = false;
                arrow.rb.Velocity = output.Forward * _speed;
            }

            arrow.ResetStuck();
            return false;
        }

        /// <summary>
        /// Drops the references so that an idle passage does not hold on to an arrow, and returns
        /// false so that MoveNext can end the routine with its result.
        /// </summary>
        private bool End()
        {
            _state = Done;
            _arrow = null;
            _t = null;
            Current = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>One arrow on its way through the pipe.</summary>
    public class EnteredArrowData
    {
        public float enterSpeed;
        public BulletInGame? arrow;
        public RigidBody? arrowRb;
        public Transform? arrowTrf;
    }
}
