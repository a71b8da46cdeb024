using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A scale pulse shaped per axis by curves, stepped each frame. Curve values are used unclamped,
/// so a curve may overshoot; axes left inactive keep whatever scale they have.
/// </summary>
public class AsymmetricalBump : Component
{
    public bool xBumpActive;
    public float xBumpFirstScale = 1f;
    public float xBumpLastScale = 1f;
    public AnimationCurve xBumpCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public bool yBumpActive;
    public float yBumpFirstScale = 1f;
    public float yBumpLastScale = 1f;
    public AnimationCurve yBumpCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public bool zBumpActive;
    public float zBumpFirstScale = 1f;
    public float zBumpLastScale = 1f;
    public AnimationCurve zBumpCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float duration = 1f;

    [NonContent]
    public Routine? bumpRoutine;

    // The bump's handle and steps, made with the component (so a gate copied ahead of its showing
    // has them already) and started again by every bump.
    private Routine? _handle;
    private readonly Steps _steps;

    public AsymmetricalBump()
    {
        _handle = PrepareRoutine();
        _steps = new Steps(this);
    }

    public bool IsRunning => bumpRoutine is { IsRunning: true };

    public void Activate()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        StopRoutine(bumpRoutine);
        bumpRoutine = _handle = StartRoutine(_steps.Begin(), _handle ?? bumpRoutine);
    }

    /// <summary>Stops the bump; the scale stays where it is.</summary>
    public void Stop()
    {
        StopRoutine(bumpRoutine);
        bumpRoutine = null;
    }

    // From the first scales, along the curves over the duration one value a frame at the frame's end,
    // to the curves' ends. The duration is read when a bump starts.
    private sealed class Steps(AsymmetricalBump owner) : FrameEndSteps
    {
        private float _d;

        protected override void OnBegin()
        {
            var t = owner.Transform;
            var s = t.LocalScale;
            t.LocalScale = new Vector3(
                owner.xBumpActive ? owner.xBumpFirstScale : s.X,
                owner.yBumpActive ? owner.yBumpFirstScale : s.Y,
                owner.zBumpActive ? owner.zBumpFirstScale : s.Z);
            _d = owner.duration;
        }

        protected override bool Step(float t)
        {
            bool going = _d > 0f && t <= _d;
            owner.Apply(going ? t / _d : 1f);
            return going;
        }
    }

    private void Apply(float u)
    {
        var s = Transform.LocalScale;
        if (xBumpActive)
        {
            s.X = Axis(xBumpFirstScale, xBumpLastScale, xBumpCurve, u);
        }

        if (yBumpActive)
        {
            s.Y = Axis(yBumpFirstScale, yBumpLastScale, yBumpCurve, u);
        }

        if (zBumpActive)
        {
            s.Z = Axis(zBumpFirstScale, zBumpLastScale, zBumpCurve, u);
        }

        Transform.LocalScale = s;
    }

    private static float Axis(float first, float last, AnimationCurve? curve, float u) =>
        first + ((last - first) * (curve is null ? u : curve.Evaluate(u)));
}
