using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// An active ragdoll: a body of physical <see cref="Muscle"/>s (the objects below this one) that
/// follows an animated humanoid (<see cref="TargetRoot"/>, with its rig and animator).
///
/// <para>Each physics step, before the simulation: a living puppet in <see cref="PuppetMode.Active"/>
/// pins every muscle toward its bone's position (a share of the error per step, by the pin weights)
/// and drives every joint toward the bone's rotation relative to its parent bone (spring and damper
/// by the muscle weights), and the root muscle's rotation toward its bone's; in
/// <see cref="PuppetMode.Kinematic"/> the bodies are kinematic and set onto the bones (again after
/// each frame's animation, so what is drawn is the animated pose); a <see cref="PuppetState.Dead"/>
/// puppet has neither pins nor strength, whatever its mode. Muscles cut off by
/// <see cref="SeverMuscleRecursive"/> are loose ragdoll parts from the next step on, dynamic in every
/// mode.</para>
///
/// <para>The joints are made with the muscles in the rig's rest pose, so their limits are measured from
/// it; whenever the body must be made again (a change of size, the puppet switched off and on) it is
/// laid out in that pose, jointed, and then put onto the animated pose. Muscles of one puppet never
/// collide with each other.</para>
///
/// <para>A puppet whose data cannot work (no rig, a muscle without a body or without its joint, a bone
/// the rig lacks, a joint limit out of range) logs one error naming its character and the field,
/// switches its bodies off and reports <see cref="IsValid"/> false; it never throws from a step.</para>
/// </summary>
public sealed partial class Puppet : Component
{
    private readonly List<Muscle> _muscles = new();
    private readonly List<int> _severQueue = new();
    private readonly List<Muscle> _cut = new();
    private PuppetState _state;
    private PuppetMode _mode;
    private float _blend = 1f;
    private float _builtScale;
    private bool _bound;
    private bool _started;
    private bool _resetPending;
    private bool _enabledOnce;
    private bool _disabledBodies;
    private RigidBody? _rootBody;
    private const float MaxLeadPerStep = 0.25f;
    private const float FallenOutY = -100f;
    private Action<Muscle>? _muscleRemoved;

    /// <summary>The animated character: its humanoid rig is the target, its body (if any) is moved when the puppet gets up.</summary>
    public Transform? TargetRoot { get; set; }

    public PuppetState State
    {
        get => _state;
        set => SetState(value);
    }

    public PuppetMode Mode
    {
        get => _mode;
        set => _mode = value;
    }

    /// <summary>Joint drive spring at full muscle weight, in torque per radian.</summary>
    public float MuscleSpring { get; set; } = 120f;

    /// <summary>Joint drive damper at full muscle weight, in torque per radian per second.</summary>
    public float MuscleDamper { get; set; } = 6f;

    /// <summary>Master pin weight, 0..1, on every muscle's own.</summary>
    public float PinWeight { get; set; } = 1f;

    /// <summary>Master muscle weight, 0..1, on every muscle's own.</summary>
    public float MuscleWeight { get; set; } = 1f;

    /// <summary>Share of a muscle's distance from its bone made good each step at full pin weight.</summary>
    public float PinStiffness { get; set; } = 0.8f;

    /// <summary>Joint friction of a dead puppet and of cut-off parts, in torque per radian per second.</summary>
    public float DeadMuscleDamper { get; set; } = 0.3f;

    /// <summary>Seconds a dead puppet takes to blend back onto the animation when it comes alive.</summary>
    public float StateBlendTime { get; set; } = 0.6f;

    [NonContent]
    public IReadOnlyList<Muscle> Muscles => _muscles;

    [NonContent]
    public HumanoidRig? TargetRig { get; private set; }

    [NonContent]
    public Animator? TargetAnimator { get; private set; }

    /// <summary>True while a puppet that came alive blends back onto the animation.</summary>
    [NonContent]
    public bool IsBlending => _state == PuppetState.Alive && _blend < 1f;

    /// <summary>False when the puppet's data cannot work; see <see cref="Fault"/>.</summary>
    [NonContent]
    public bool IsValid { get; private set; }

    [NonContent]
    public string? Fault { get; private set; }

    [NonContent]
    public BalanceBehaviour? Balance { get; internal set; }

    /// <summary>Raised once for every muscle a sever cuts off, parent first, at the step that carries it out.</summary>
    public event Action<Muscle>? MuscleDisconnected;

    /// <summary>
    /// For muscles taken out of the puppet altogether. A sever only disconnects (the parts stay in the
    /// scene), so this puppet never raises it: a listener of both events hears each cut once.
    /// </summary>
    public event Action<Muscle>? MuscleRemoved
    {
        add => _muscleRemoved += value;
        remove => _muscleRemoved -= value;
    }

    /// <summary>
    /// Asks to cut muscle <paramref name="index"/> and every muscle below it off the puppet. The cut
    /// happens at the next physics step; the parts stay in the scene as a loose ragdoll limb, and
    /// each cut muscle is reported once through <see cref="MuscleDisconnected"/>. A muscle already
    /// cut, or an index out of range, is ignored.
    /// </summary>
    public void SeverMuscleRecursive(int index)
    {
        if (index >= 0 && index < _muscles.Count && !_muscles[index].IsDisconnected && !_severQueue.Contains(index))
        {
            _severQueue.Add(index);
        }
    }

    /// <summary>Puts the body back onto the animated pose at the next physics step.</summary>
    public void ResetToTarget() => _resetPending = true;

    /// <summary>The muscle that follows <paramref name="bone"/>, or null.</summary>
    public Muscle? FindMuscle(HumanBone bone)
    {
        for (int i = 0; i < _muscles.Count; i++)
        {
            if (_muscles[i].BoneId == bone)
            {
                return _muscles[i];
            }
        }

        return null;
    }

    private void SetState(PuppetState value)
    {
        if (value == _state)
        {
            return;
        }

        var was = _state;
        _state = value;
        if (value == PuppetState.Alive && _bound && IsValid)
        {
            // Coming back to life where the body lies: the character stands up there.
            _blend = 0f;
            MoveTargetToBody();
        }
        else if (value != PuppetState.Alive)
        {
            _blend = 0f;
        }

        if (was == PuppetState.Frozen)
        {
            for (int i = 0; i < _muscles.Count; i++)
            {
                _muscles[i].Body?.WakeUp();
            }
        }
    }

    // ---------------- lifecycle ----------------

    protected internal override void OnCreate() => Bind();

    protected internal override void OnEnable()
    {
        // Switched off and on again: back to the animated pose, as a fresh character.
        if (_enabledOnce)
        {
            _resetPending = true;
        }

        _enabledOnce = true;
    }

    protected internal override void OnStart()
    {
        _started = true;
        if (IsValid)
        {
            Rebuild(toTarget: true);
        }
    }

    protected internal override void OnPhysicsStep()
    {
        if (!IsValid || !_started)
        {
            return;
        }

        float dt = SceneObject.Runtime.Clock.PhysicsStepLength;
        if (!(dt > 0f))
        {
            return;
        }

        try
        {
            Step(dt);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Puppet of '{OwnerName}'");
        }
    }

    protected internal override void OnLateUpdate()
    {
        if (!IsValid || !_started || _state != PuppetState.Alive || _mode == PuppetMode.Active)
        {
            return;
        }

        // After the animation: kinematic limbs stand where the bones are drawn.
        FollowBones();
    }

    // ---------------- the step ----------------

    private void Step(float dt)
    {
        if (_resetPending)
        {
            _resetPending = false;
            Rebuild(toTarget: true);
        }
        else
        {
            CheckSize();
        }

        CarryOutSevers();
        if (_state == PuppetState.Alive && _blend < 1f)
        {
            _blend = StateBlendTime > 0f ? MathF.Min(1f, _blend + (dt / StateBlendTime)) : 1f;
        }

        bool alive = _state == PuppetState.Alive;
        if (alive && _mode == PuppetMode.Active)
        {
            Balance?.Step(this, dt);
        }

        ApplyBodySwitch(alive && _mode == PuppetMode.Disabled);
        if (_disabledBodies)
        {
            FollowBones();
            return;
        }

        for (int i = 0; i < _muscles.Count; i++)
        {
            var m = _muscles[i];
            var body = m.Body!;
            var lastTarget = m.LastTargetPosition;
            m.LastTargetPosition = m.Target!.Position;
            if (m.IsDisconnected || !alive)
            {
                body.IsKinematic = false;
                SetDrive(m, 0f);

                // A loose part that lost its collider falls without end: it is taken out of the world.
                if (body.Enabled && body.Position.Y < FallenOutY)
                {
                    body.Enabled = false;
                }

                continue;
            }

            if (_mode == PuppetMode.Kinematic)
            {
                body.IsKinematic = true;
                PlaceOnBone(m);
                continue;
            }

            body.IsKinematic = false;
            float pinShare = Balance?.PinMultiplier(i) ?? 1f;
            float strength = Balance?.MuscleMultiplier(i) ?? 1f;
            float pin = MathEx.Clamp01(PinWeight) * MathEx.Clamp01(m.PinWeight) * pinShare * _blend;
            float weight = MathEx.Clamp01(MuscleWeight) * MathEx.Clamp01(m.MuscleWeight) * strength * _blend;
            Pin(m, pin, lastTarget, dt);
            SetDrive(m, weight);
            if (m.Joint is { } joint && m.Parent?.Target is { } parentBone && m.Target is { } bone)
            {
                joint.SetRelativeDriveTarget(Quaternion.Inverse(parentBone.Rotation) * bone.Rotation);
            }
        }

        if (_state == PuppetState.Frozen)
        {
            SleepWhenStill();
        }
    }

    private void Pin(Muscle m, float pin, Vector3 lastTarget, float dt)
    {
        var bone = m.Target!;
        var target = bone.Position;

        // The bone's own speed is led into the pin, so a muscle keeps up with a moving pose instead of
        // trailing it; a bone that jumped (its character was put somewhere) leads by no more than a stride.
        var lead = target - lastTarget;
        float leadLength = lead.Length();
        if (leadLength > MaxLeadPerStep)
        {
            lead *= MaxLeadPerStep / leadLength;
        }

        var ahead = target + lead;
        float k = MathEx.Clamp01(PinStiffness * pin);
        if (k <= 0f)
        {
            return;
        }

        var body = m.Body!;
        var v = body.Velocity;
        var wanted = (ahead - body.Position) / dt;
        body.Velocity = v + ((wanted - v) * k);

        if (m.Parent is null)
        {
            // The root has no joint: its rotation is pinned as well.
            var q = bone.Rotation * Quaternion.Inverse(body.Rotation);
            if (q.W < 0f)
            {
                q = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
            }

            var axis = new Vector3(q.X, q.Y, q.Z);
            float sinHalf = axis.Length();
            var wantedSpin = sinHalf > 1e-7f ? axis / sinHalf * (2f * MathF.Atan2(sinHalf, q.W) / dt) : Vector3.Zero;
            var spin = body.AngularVelocity * MathEx.Deg2Rad;
            body.AngularVelocity = (spin + ((wantedSpin - spin) * k)) * MathEx.Rad2Deg;
        }
    }

    // A drive is never switched fully off, which would make the joint again: a dead or cut muscle keeps
    // a little friction instead.
    private void SetDrive(Muscle m, float weight)
    {
        if (m.Joint is not { } joint)
        {
            return;
        }

        float spring = MuscleSpring * weight;
        float damper = (MuscleDamper * weight) + (DeadMuscleDamper * (1f - weight));
        var d = joint.AngularDrive;
        if (d.Spring != spring || d.Damper != damper)
        {
            joint.AngularDrive = new AngularDrive(MathF.Max(0f, spring), MathF.Max(1e-4f, damper));
        }
    }

    private void PlaceOnBone(Muscle m)
    {
        if (m.Target is { } bone)
        {
            m.Transform.SetPositionAndRotation(bone.Position, bone.Rotation);
        }
    }

    private void FollowBones()
    {
        for (int i = 0; i < _muscles.Count; i++)
        {
            var m = _muscles[i];
            if (!m.IsDisconnected)
            {
                PlaceOnBone(m);
            }
        }
    }

    private void ApplyBodySwitch(bool off)
    {
        if (off == _disabledBodies)
        {
            return;
        }

        _disabledBodies = off;
        for (int i = 0; i < _muscles.Count; i++)
        {
            var m = _muscles[i];
            if (!m.IsDisconnected && m.Body is { } b)
            {
                b.Enabled = !off;
            }
        }

        if (!off)
        {
            // The bodies come back unjointed: make them again on the bones.
            Rebuild(toTarget: true);
        }
    }

    private void SleepWhenStill()
    {
        for (int i = 0; i < _muscles.Count; i++)
        {
            var b = _muscles[i].Body;
            if (b is null || b.IsSleeping)
            {
                continue;
            }

            if (b.Velocity.LengthSquared() > 0.01f)
            {
                return;
            }
        }

        for (int i = 0; i < _muscles.Count; i++)
        {
            _muscles[i].Body?.Sleep();
        }
    }

    // ---------------- severing ----------------

    private void CarryOutSevers()
    {
        // Parents before children: a parent asked for with its child cuts the child with it, and every
        // cut is reported parent first whatever order the asks came in.
        _severQueue.Sort();
        for (int q = 0; q < _severQueue.Count; q++)
        {
            int top = _severQueue[q];
            if (_muscles[top].IsDisconnected)
            {
                continue;
            }

            _cut.Clear();
            for (int i = top; i < _muscles.Count; i++)
            {
                if (i == top || (!_muscles[i].IsDisconnected && IsBelow(_muscles[i], _muscles[top])))
                {
                    _cut.Add(_muscles[i]);
                }
            }

            var head = _muscles[top];
            if (head.Joint is { } cutJoint)
            {
                cutJoint.Enabled = false;
            }

            head.Transform.SetParent(Transform, worldPositionStays: true);
            PhysicsWorld.Of(SceneObject.Runtime).MarkOrderDirty();
            for (int i = 0; i < _cut.Count; i++)
            {
                var m = _cut[i];
                m.IsDisconnected = true;
                m.Body!.IsKinematic = false;
                SetDrive(m, 0f);
            }

            for (int i = 0; i < _cut.Count; i++)
            {
                Raise(MuscleDisconnected, _cut[i], nameof(MuscleDisconnected));
            }
        }

        _severQueue.Clear();
        _cut.Clear();
    }

    private static bool IsBelow(Muscle m, Muscle top)
    {
        for (var p = m.Parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, top))
            {
                return true;
            }
        }

        return false;
    }

    private void Raise(Action<Muscle>? handlers, Muscle m, string what)
    {
        if (handlers is null)
        {
            return;
        }

        // A listener that throws must neither stop the others nor escape the physics step.
        foreach (var d in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                d(m);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{what} of the puppet of '{OwnerName}'");
            }
        }
    }
}
