using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// Makes its object follow a transform: position plus an offset and rotation times an offset, either
/// at once or eased, with per-axis locks and an optional local frame, in the update slots chosen.
/// </summary>
public sealed class GenericFollower : Component
{
    public Transform? followTarget;
    public bool smoothFollow;
    public float moveLerpSpeed = 6f;
    public float rotateLerpSpeed = 6f;
    public FollowerUpdateTypes updateType;
    public Transform? localSpace;
    public bool dontFollowRotation;
    public bool xConstraintsEnabled;
    public AxisConstraintSettings xConstraints = new();
    public bool yConstraintsEnabled;
    public AxisConstraintSettings yConstraints = new();
    public bool zConstraintsEnabled;
    public AxisConstraintSettings zConstraints = new();
    public Vector3 posOffset = Vector3.Zero;
    public Quaternion rotOffset = Quaternion.Identity;

    private Routine? afterPhysicsRoutine;

    public Transform? GetFollowTarget() => followTarget;

    /// <summary>Sets the target (none stops the follower where it is); with <paramref name="setFast"/> it is placed at once.</summary>
    public void SetFollowTarget(Transform? t, bool setFast)
    {
        followTarget = t;
        if (setFast && t != null)
        {
            PlaceAtOnce(t);
        }
    }

    /// <summary>Keeps the present placement relative to <paramref name="t"/> as the offsets, then follows it.</summary>
    public void SetFollowTargetWithOffset(Transform t, bool setFast)
    {
        posOffset = Transform.Position - t.Position;
        rotOffset = Quaternion.Normalize(Transform.Rotation * Quaternion.Inverse(t.Rotation));
        SetFollowTarget(t, setFast);
    }

    // The after-physics slot is a routine; routines stop when the object is deactivated (camera
    // targets are toggled when switched to), so it is started on every enable, not once.
    protected override void OnEnable()
    {
        afterPhysicsRoutine?.Stop();
        afterPhysicsRoutine = StartRoutine(AfterPhysicsSteps());
    }

    protected override void OnPhysicsStep()
    {
        if (FlagsHelper.IsSet(updateType, FollowerUpdateTypes.Fixed))
        {
            UpdateFollower(GameTime.PhysicsStepLength);
        }
    }

    protected override void OnUpdate()
    {
        if (FlagsHelper.IsSet(updateType, FollowerUpdateTypes.Normal))
        {
            UpdateFollower(GameTime.DeltaTime);
        }
    }

    protected override void OnLateUpdate()
    {
        if (FlagsHelper.IsSet(updateType, FollowerUpdateTypes.Late))
        {
            UpdateFollower(GameTime.DeltaTime);
        }
    }

    private IEnumerator AfterPhysicsSteps()
    {
        while (true)
        {
            yield return Wait.PhysicsStep;
            if (FlagsHelper.IsSet(updateType, FollowerUpdateTypes.LateFixed))
            {
                UpdateFollower(GameTime.PhysicsStepLength);
            }
        }
    }

    /// <summary>One update with step length <paramref name="dt"/>.</summary>
    public void UpdateFollower(float dt)
    {
        var target = followTarget;
        if (target == null)
        {
            return;
        }

        var self = Transform;
        if (!smoothFollow)
        {
            self.Position = target.Position + posOffset;
            if (!dontFollowRotation)
            {
                self.Rotation = rotOffset * target.Rotation;
            }

            return;
        }

        if (localSpace == null)
        {
            // Free axes ease toward target + offset; a locked axis keeps its coordinate.
            self.Position = Ease(self.Position, target.Position + posOffset, dt);
        }
        else
        {
            var frameRot = localSpace.Rotation;
            var inverse = Quaternion.Inverse(frameRot);
            var origin = localSpace.Position;
            var local = Vector3.Transform(self.Position - origin, inverse);
            var goal = Vector3.Transform(target.Position - origin, inverse);
            self.Position = origin + Vector3.Transform(Ease(local, goal, dt), frameRot);
        }

        if (!dontFollowRotation)
        {
            float f = MathF.Min(1f, MathF.Max(0f, rotateLerpSpeed * dt));
            self.Rotation = Rotations.SlerpClamped(self.Rotation, rotOffset * target.Rotation, f);
        }
    }

    private Vector3 Ease(Vector3 c, Vector3 g, float dt) => new(
        EaseAxis(c.X, g.X, dt, xConstraintsEnabled, xConstraints),
        EaseAxis(c.Y, g.Y, dt, yConstraintsEnabled, yConstraints),
        EaseAxis(c.Z, g.Z, dt, zConstraintsEnabled, zConstraints));

    private float EaseAxis(float c, float g, float dt, bool enabled, AxisConstraintSettings? settings)
    {
        if (enabled && settings is not null && settings.constraintMovement)
        {
            return c;
        }

        float mlp = enabled && settings is not null ? settings.lerpMlp : 1f;
        return c + (g - c) * MathEx.Clamp(moveLerpSpeed * mlp * dt, 0f, 1f);
    }

    private void PlaceAtOnce(Transform t)
    {
        var self = Transform;
        if (localSpace == null)
        {
            var own = self.Position;
            var goal = t.Position;
            self.Position = new Vector3(
                IsLocked(xConstraintsEnabled, xConstraints) ? own.X : goal.X,
                IsLocked(yConstraintsEnabled, yConstraints) ? own.Y : goal.Y,
                IsLocked(zConstraintsEnabled, zConstraints) ? own.Z : goal.Z) + posOffset;
        }
        else
        {
            var own = localSpace.InverseTransformPoint(self.Position);
            var goal = localSpace.InverseTransformPoint(t.Position);
            var local = new Vector3(
                IsLocked(xConstraintsEnabled, xConstraints) ? own.X : goal.X,
                IsLocked(yConstraintsEnabled, yConstraints) ? own.Y : goal.Y,
                IsLocked(zConstraintsEnabled, zConstraints) ? own.Z : goal.Z);
            self.Position = localSpace.TransformPoint(local);
        }

        if (!dontFollowRotation)
        {
            self.Rotation = rotOffset * t.Rotation;
        }
    }

    private static bool IsLocked(bool enabled, AxisConstraintSettings? settings) =>
        enabled && settings is not null && settings.constraintMovement;
}
