using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// How many arrows each draw nocks and fires, and the total width in degrees of the fan of nocked
/// arrows for a count, undrawn (start) and fully drawn (end).
/// </summary>
public sealed class MultipleShootController : Singleton<MultipleShootController>
{
    public float doubleShootTotalAngleStart = 30f;
    public float doubleShootTotalAngleEnd = 20f;
    public float tripleShootTotalAngleStart = 30f;
    public float tripleShootTotalAngleEnd = 20f;
    public float quadShootTotalAngleStart = 30f;
    public float quadShootTotalAngleEnd = 20f;
    public float pentaShootTotalAngleStart = 30f;
    public float pentaShootTotalAngleEnd = 20f;
    public int reachMaxAngleLerpCount = 12;
    public Vector2 otherStartAngleRange = new(30f, 40f);
    public Vector2 otherEndAngleRange = new(20f, 30f);
    public AnimationCurve? angleLerpCurve;
    public float fpsAngleMultiplier = 0.3f;

    [NonContent]
    public int currentArrowCount = 1;

    public int GetArrowCount => currentArrowCount;

    public void SetArrowCount(int to)
    {
        currentArrowCount = to <= 0 ? 1 : to;
        Singleton<GunChanger>.I?.ArrowCountChanged();
    }

    // The amount is ignored on purpose: the developer keys step one arrow at a time.
    public void IncreaseArrowCount(int amount) => SetArrowCount(currentArrowCount + 1);

    public void DecreaseArrowCount(int amount) => SetArrowCount(currentArrowCount - 1);

    public float GetStartTotalAngle() => GetStartTotalAngle(currentArrowCount);

    public float GetEndTotalAngle() => GetEndTotalAngle(currentArrowCount);

    public float GetStartTotalAngle(int wantedCount) => Width(wantedCount,
        doubleShootTotalAngleStart, tripleShootTotalAngleStart, quadShootTotalAngleStart, pentaShootTotalAngleStart, otherStartAngleRange);

    public float GetEndTotalAngle(int wantedCount) => Width(wantedCount,
        doubleShootTotalAngleEnd, tripleShootTotalAngleEnd, quadShootTotalAngleEnd, pentaShootTotalAngleEnd, otherEndAngleRange);

    private float Width(int n, float two, float three, float four, float five, Vector2 range)
    {
        if (n == 1)
        {
            return 0f;
        }

        var states = Singleton<GameStatesController>.I;
        float m = states != null && states.CurrentState == GameStatesController.State.FPS ? fpsAngleMultiplier : 1f;
        switch (n)
        {
            case 2: return m * two;
            case 3: return m * three;
            case 4: return m * four;
            case 5: return m * five;
        }

        // A far end at 6 arrows or fewer would divide by zero: the range is then at its far end at once.
        float t = reachMaxAngleLerpCount > 6 ? MathEx.Clamp01((n - 6) / (float)(reachMaxAngleLerpCount - 6)) : 1f;
        float c = MathEx.Clamp01(angleLerpCurve != null ? angleLerpCurve.Evaluate(t) : t);
        return m * (range.X + (range.Y - range.X) * c);
    }
}
