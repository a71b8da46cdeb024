using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// Carries its object along a path. Each step it travels |<see cref="Speed"/>| × the step time in
/// <see cref="Direction"/>, within its clip range, sets off the triggers it passes, and places its
/// object on the path shifted by <see cref="MotionOffset"/> (x along the path's right, y along its
/// up). With <see cref="FaceDirection"/> it also turns the object to face its travel direction,
/// then applies the <see cref="RotationModifier"/> keys. <see cref="EndReached"/> is raised once
/// when it arrives at the end of its travel: the clip end riding forward, the clip start riding
/// backward; it is raised again only after the follower has left that end.
/// </summary>
public sealed class PathFollower : PathUser
{
    private const double EndTolerance = 1e-9;

    private float _speed;
    private PathDirection _direction = PathDirection.Forward;
    private double _fraction;
    private bool _placed;
    private bool _includeStartTrigger;
    private int _endRaisedAt;
    private PathSample _sample;

    /// <summary>
    /// Signed speed in units per second. Writing a negative value also turns the direction to
    /// backward, a positive one to forward; zero leaves the direction as it is.
    /// </summary>
    public float Speed
    {
        get => _speed;
        set
        {
            _speed = float.IsNaN(value) ? 0f : value;
            if (_speed < 0f)
            {
                _direction = PathDirection.Backward;
            }
            else if (_speed > 0f)
            {
                _direction = PathDirection.Forward;
            }
        }
    }

    public PathDirection Direction
    {
        get => _direction;
        set => _direction = value == PathDirection.Backward ? PathDirection.Backward : PathDirection.Forward;
    }

    /// <summary>Turn the object to face its travel direction (and apply the rotation keys).</summary>
    public bool FaceDirection { get; set; } = true;

    /// <summary>Offset from the path: x sideways (along the path's right), y height (along its up).</summary>
    public Vector2 MotionOffset { get; set; }

    public PathRotationModifier RotationModifier { get; set; } = new();

    public PathFollowerUpdate UpdateMode { get; set; } = PathFollowerUpdate.Frame;

    /// <summary>Whether passing path triggers sets them off.</summary>
    public bool UseTriggers { get; set; } = true;

    /// <summary>Where the follower is, as a fraction of the whole path.</summary>
    [NonContent]
    public double Fraction => _fraction;

    /// <summary>The path sample at <see cref="Fraction"/> as last applied (without the offset).</summary>
    [NonContent]
    public PathSample Sample => _sample;

    /// <summary>World position of the carried object.</summary>
    [NonContent]
    public Vector3 Position => Transform.Position;

    /// <summary>Raised once on arriving at the end of travel, with the direction of travel.</summary>
    public event Action<PathDirection>? EndReached;

    /// <summary>Puts the follower at the start of its clip range and places the object there now.</summary>
    public void Restart() => Restart(ClipMin);

    /// <summary>Puts the follower at a fraction (kept inside the clip range) and places the object there now.</summary>
    public void Restart(double fraction)
    {
        _fraction = Math.Clamp(double.IsNaN(fraction) ? 0.0 : fraction, ClipMin, ClipMax);
        _placed = true;
        _includeStartTrigger = true;
        _endRaisedAt = 0;
        ApplyPose();
    }

    /// <summary>Moves the follower to a fraction without setting off triggers; the object is placed now.</summary>
    public void SetFraction(double fraction)
    {
        _fraction = Math.Clamp(double.IsNaN(fraction) ? 0.0 : fraction, ClipMin, ClipMax);
        _placed = true;
        _includeStartTrigger = false;
        ApplyPose();
    }

    /// <summary>Moves the follower by a distance in its direction as if <paramref name="deltaTime"/> passed.</summary>
    public void Step(float deltaTime)
    {
        var path = Path;
        if (path is null || path.IsDestroyed)
        {
            return;
        }

        if (!_placed)
        {
            _fraction = ClipMin;
            _placed = true;
            _includeStartTrigger = true;
        }

        float distance = MathF.Abs(_speed) * MathF.Max(0f, deltaTime);
        bool moving = distance > 0f && path.PointCount > 1;
        if (moving)
        {
            double before = _fraction;
            double after = Math.Clamp(path.Travel(before, distance, _direction), ClipMin, ClipMax);
            _fraction = after;
            if (UseTriggers && after != before)
            {
                path.FireTriggers(before, after, this, _includeStartTrigger);
            }

            _includeStartTrigger = false;
        }

        ApplyPose();
        CheckEnd(moving);
    }

    private void CheckEnd(bool moving)
    {
        int at = 0;
        if (_fraction >= ClipMax - EndTolerance)
        {
            at = 1;
        }
        else if (_fraction <= ClipMin + EndTolerance)
        {
            at = -1;
        }

        if (at == 0)
        {
            _endRaisedAt = 0;
            return;
        }

        if (!moving || _endRaisedAt == at || (int)_direction != at)
        {
            return;
        }

        _endRaisedAt = at;
        try
        {
            EndReached?.Invoke(_direction);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"end of path on '{Name}'");
        }
    }

    /// <summary>Places the object at the current fraction now (position, and rotation when facing the direction).</summary>
    public void ApplyPose()
    {
        var path = Path;
        if (path is null || path.IsDestroyed)
        {
            return;
        }

        var s = path.Evaluate(_fraction);
        _sample = s;
        var offset = MotionOffset;
        var position = s.Position + (s.Right * offset.X) + (s.Up * offset.Y);
        var t = Transform;
        t.Position = position;
        if (FaceDirection)
        {
            var forward = _direction == PathDirection.Backward ? -s.Forward : s.Forward;
            var rotation = Rotations.LookRotation(forward, s.Up);
            if (RotationModifier is { } modifier)
            {
                rotation = modifier.Apply(rotation, position);
            }

            t.Rotation = rotation;
        }
    }

    protected override void OnPathChanged()
    {
        _placed = false;
        _endRaisedAt = 0;
    }

    protected internal override void OnMerged(double partStart, bool reversed)
    {
        if (_placed)
        {
            _fraction = MapIntoPart(_fraction, partStart, reversed);
        }
    }

    protected internal override void OnUpdate()
    {
        if (UpdateMode == PathFollowerUpdate.Frame)
        {
            Step(GameTime.DeltaTime);
        }
    }

    protected internal override void OnLateUpdate()
    {
        if (UpdateMode == PathFollowerUpdate.Late)
        {
            Step(GameTime.DeltaTime);
        }
    }

    protected internal override void OnPhysicsStep()
    {
        if (UpdateMode == PathFollowerUpdate.PhysicsStep)
        {
            Step(GameTime.DeltaTime);
        }
    }
}
