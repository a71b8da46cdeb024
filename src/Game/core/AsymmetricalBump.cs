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

    public bool IsRunning => bumpRoutine is { IsRunning: true };

    public void Activate()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        StopRoutine(bumpRoutine);
        bumpRoutine = StartRoutine(Run(), bumpRoutine);
    }

    /// <summary>Stops the bump; the scale stays where it is.</summary>
    public void Stop()
    {
        StopRoutine(bumpRoutine);
        bumpRoutine = null;
    }

    private IEnumerator Run()
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(
            xBumpActive ? xBumpFirstScale : s.X,
            yBumpActive ? yBumpFirstScale : s.Y,
            zBumpActive ? zBumpFirstScale : s.Z);

        float d = duration;
        if (d > 0f)
        {
            float t = 0f;
            while (t <= d)
            {
                Apply(t / d);
                yield return Wait.EndOfFrame;
                t += GameTime.DeltaTime;
            }
        }

        Apply(1f);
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
