/*
 * Keeps the equipped bow's ground shadow, rock animation speed and aim up to date, one frame at a
 * time. The update turns gunParent toward gunLookTargetPoint, which Aim sets and which is
 * overwritten here unless the player is pressing in the FPS state. The late update redraws the
 * string from its end points, whether or not the bow is equipped.
 */
using System.Collections;
using System.Numerics;
using Fletchline.Engine;

public partial class PlayerGun
{
    protected override void OnUpdate()
    {
        if (!isEquipped)
        {
            return;
        }

        var state = CurrentState;
        // The blob stays on the ground under the bow while it is shown; placed only during the hand-over it
        // would ride up with the bow's run pose and float at hand height.
        if (shadowObj != null && state is GameStatesController.State.MergeToCollect or GameStatesController.State.CollectToRunner or GameStatesController.State.Runner)
        {
            var vars = Singleton<GameVariablesController>.I;
            if (vars != null && Physics.Raycast(Transform.Position, -Vector3.UnitY, out var hit, float.PositiveInfinity, vars.groundLayer))
            {
                shadowObj.Transform.Position = hit.Point + 0.02f * Vector3.UnitY + shadowOffset;
            }
        }

        if (isRock && anim != null)
        {
            anim.SetSpeed(minMaxFireRateCooldownRange.X / GetCurrentFireRateCooldown());
        }

        if (gunParent == null)
        {
            return;
        }

        if (!IsPressing || state != GameStatesController.State.FPS)
        {
            // A point straight ahead of the pivot makes the goal the heading it already has, so an
            // idle bow doesn't turn toward an old aim point.
            gunLookTargetPoint = gunParent.Position + gunParent.Forward;
        }

        var delta = gunLookTargetPoint - gunParent.Position;
        var dir = delta.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(delta);
        var goal = Rotations.LookRotation(dir, Vector3.UnitY);
        if (state == GameStatesController.State.FPS)
        {
            var vars = Singleton<GameVariablesController>.I;
            float speed = vars != null ? vars.gunRotationSpeed : 50f;
            // Exponential easing keeps the turn rate independent of frame length: speed 50 over
            // 0.02 s covers 1 - e^-1, about 63% of the remaining angle. A negative speed snaps to
            // the goal.
            float f = speed < 0f ? 1f : 1f - MathF.Exp(-speed * GameTime.DeltaTime);
            gunParent.Rotation = Rotations.SlerpClamped(gunParent.Rotation, goal, f);
        }
        else
        {
            gunParent.Rotation = goal;
        }
    }

    protected override void OnLateUpdate()
    {
        UpdateLineRendererTips();
        UpdateLineRendererCenter();
    }
}
