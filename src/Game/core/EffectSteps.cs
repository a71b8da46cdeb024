using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The hand-stepped blends of the bump, shrink, growth and swing effects. They advance once per
/// physics step by the step length, so they keep pace with slow motion and with the physics-step
/// tweens of the same effects; the first step runs at once.
/// </summary>
internal static class EffectSteps
{
    private static float Progress(AnimationCurve? curve, float t, float duration) =>
        MathEx.Clamp01(curve is null ? t / duration : curve.Evaluate(t / duration));

    /// <summary>Local scale from its current value to <paramref name="goal"/>; exactly the goal at the end.</summary>
    public static IEnumerator Scale(Transform target, Vector3 goal, float duration, AnimationCurve? curve) =>
        new ScaleBlend().Begin(target, goal, duration, curve);

    /// <summary>
    /// The steps of <see cref="Scale"/> as an object an effect keeps and begins again for each run, so an
    /// effect that plays in the run (a pickup's growth, a shrink) makes none for it; a run that reaches its
    /// end with the target still there calls its <c>done</c> back in that last step. Begin it again only
    /// once the routine it ran in is over or stopped.
    /// </summary>
    internal sealed class ScaleBlend : IEnumerator
    {
        private Transform? _target;
        private Vector3 _start;
        private Vector3 _goal;
        private float _duration;
        private AnimationCurve? _curve;
        private float _t;
        private bool _begun;
        private Action? _done;

        public object? Current => Wait.PhysicsStep;

        public ScaleBlend Begin(Transform target, Vector3 goal, float duration, AnimationCurve? curve, Action? done = null)
        {
            _target = target;
            _goal = goal;
            _duration = duration;
            _curve = curve;
            _done = done;
            _begun = false;
            return this;
        }

        public bool MoveNext()
        {
            var target = _target;
            if (target is null)
            {
                return false;
            }

            if (!_begun)
            {
                // The first step at once, from the scale the target has now.
                _begun = true;
                _start = target.LocalScale;
                _t = 0f;
                return _duration > 0f ? Blend(target) : Finish(target);
            }

            if (target == null)
            {
                _target = null;
                _done = null;
                return false;
            }

            _t += GameTime.PhysicsStepLength;
            return Blend(target);
        }

        public void Reset() => throw new NotSupportedException();

        private bool Blend(Transform target)
        {
            if (_t > _duration)
            {
                return Finish(target);
            }

            target.LocalScale = _start + ((_goal - _start) * Progress(_curve, _t, _duration));
            return true;
        }

        private bool Finish(Transform target)
        {
            target.LocalScale = _goal;
            _target = null;
            var done = _done;
            _done = null;
            if (target != null)
            {
                done?.Invoke();
            }

            return false;
        }
    }

    /// <summary>
    /// Local Euler angles from their current values (as the transform reports them, each in [0, 360))
    /// to <paramref name="goal"/>, blended axis by axis and not by the shorter way: a rest angle of -10
    /// (read back as 350) swinging to 10 turns through 340 degrees. Exactly the goal angles at the end.
    /// </summary>
    public static IEnumerator Euler(Transform target, Vector3 goal, float duration, AnimationCurve? curve)
    {
        var start = target.LocalEulerAngles;
        var delta = goal - start;
        if (duration > 0f)
        {
            float t = 0f;
            while (t <= duration)
            {
                target.LocalEulerAngles = start + (delta * Progress(curve, t, duration));
                yield return Wait.PhysicsStep;
                if (target == null)
                {
                    yield break;
                }

                t += GameTime.PhysicsStepLength;
            }
        }

        target.LocalEulerAngles = goal;
    }

    /// <summary>The signed turn from <paramref name="from"/> to <paramref name="to"/> in (-180, 180].</summary>
    public static float ShortDelta(float from, float to)
    {
        float d = MathEx.Repeat(to - from, 360f);
        return d > 180f ? d - 360f : d;
    }
}
