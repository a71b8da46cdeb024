/*
 * Draws the bowstring as three points and eases it back after a shot. ReleaseString arms the
 * snap-back, and a driver routine calls StepReleaseString, which lowers currentStretchAmount over
 * time. UpdateLineRendererCenter turns that amount into the string's middle point, the pose of
 * sackStringTarget and the bow's stretch scale. Code that changes the amount must redraw
 * afterwards for these to follow.
 */
using System.Collections;
using System.Numerics;
using Fletchline.Engine;

public partial class PlayerGun
{
    public void ReleaseString()
    {
        releasingString = false;
        // The driver outlives single shots, so it is started only when it isn't running. If it
        // still isn't running after that, the string keeps its current draw.
        if (releaseStringDriver is not { IsRunning: true })
        {
            releaseStringDriver = StartRoutine(_releaseSteps.Begin(), releaseStringDriver);
            if (!releaseStringDriver.IsRunning)
            {
                return;
            }
        }

        releaseStringTimer = 0f;
        // The driver may step later in this same frame. Remembering the frame makes that step do
        // nothing, so the release begins at the curve's start.
        releaseStringStartFrame = GameTime.FrameCount;
        releasingString = true;
        currentStretchAmount = 1f - Evaluate(sackAfterShootStringReleaseCurve, 0f);
        RedrawString();
    }

    private void StepReleaseString()
    {
        if (!releasingString || releaseStringStartFrame >= GameTime.FrameCount)
        {
            return;
        }

        // With the default settings and a cooldown of 0.6, the snap takes 0.06 s, so a 0.02 s
        // frame adds a third. A span of zero adds 2, which ends the release on its first step.
        float span = GetCurrentFireRateCooldown() * sackAfterShootStringReleasePercentage;
        releaseStringTimer += span > 0f ? GameTime.DeltaTime / span : 2f;
        if (releaseStringTimer > 1f)
        {
            releasingString = false;
            currentStretchAmount = 0f;
        }
        else
        {
            currentStretchAmount = 1f - Evaluate(sackAfterShootStringReleaseCurve, releaseStringTimer);
        }

        RedrawString();
    }

    /// <summary>
    /// Scales the pull with the bow: grown from 1 to 1.5, a distance of 2 becomes 3. A starting
    /// scale of zero leaves the distance unscaled.
    /// </summary>
    public float GetStretchDistance() =>
        (MathF.Abs(startXScale) > float.Epsilon ? Transform.LocalScale.X / startXScale : 1f) * bowStringStretchDistance;

    public void UpdateLineRendererTips()
    {
        if (bowString == null || leftBowStringPos == null || rightBowStringPos == null)
        {
            return;
        }

        if (bowString.PositionCount < 3)
        {
            bowString.PositionCount = 3;
        }

        bowString.SetPosition(0, StringPoint(leftBowStringPos.Position));
        bowString.SetPosition(2, StringPoint(rightBowStringPos.Position));
    }

    public void UpdateLineRendererCenter()
    {
        if (leftBowStringPos == null || rightBowStringPos == null)
        {
            return;
        }

        float d = GetStretchDistance() * currentStretchAmount;
        var back = (leftBowStringPos.Forward + rightBowStringPos.Forward) * 0.5f;
        // The centre is pulled against the tips' averaged forward direction. At half draw with a
        // distance of 2, it sits 1 unit behind the midpoint when both tips face the same way.
        var middle = (leftBowStringPos.Position + rightBowStringPos.Position) * 0.5f - back * d;
        if (bowString != null)
        {
            if (bowString.PositionCount < 3)
            {
                bowString.PositionCount = 3;
            }

            bowString.SetPosition(1, StringPoint(middle));
        }

        if (sackStringTarget != null)
        {
            // Updated even without a line renderer, because the sack's travel and follow use this
            // target.
            sackStringTarget.Position = middle;
            var a = leftBowStringPos.EulerAngles;
            var c = rightBowStringPos.EulerAngles;

            // Averaged through the shorter way round, so 359 and 1 give 0, not 180.
            sackStringTarget.EulerAngles = new Vector3(
                a.X + MathEx.DeltaAngle(a.X, c.X) * 0.5f,
                a.Y + MathEx.DeltaAngle(a.Y, c.Y) * 0.5f,
                a.Z + MathEx.DeltaAngle(a.Z, c.Z) * 0.5f);
        }

        if (bowStretchScaleTarget != null)
        {
            float k = MathEx.Clamp01(Evaluate(bowStretchScaleCurve, currentStretchAmount));
            bowStretchScaleTarget.LocalScale = MathEx.Lerp(bowStretchScaleMinStretch, bowStretchScaleMaxStretch, k);
        }
    }

    /// <summary>
    /// A line renderer in local space needs its points converted from world space first.
    /// </summary>
    private Vector3 StringPoint(Vector3 world) =>
        bowString == null || bowString.UseWorldSpace ? world : bowString.Transform.InverseTransformPoint(world);

    public void DebugStretchChanged()
    {
        currentStretchAmount = debugStretchAmount;
        RedrawString();
        if (sack != null && sackStringTarget != null)
        {
            sack.Transform.Position = sackStringTarget.Position;
        }
    }
}
