/*
 * Ties each muscle to its rig bone, body, joint and parent once, then keeps the jointed body in
 * step with the character's size. Bind runs BindCore, whose fault text, if any, switches the
 * ragdoll off; otherwise the rest pose it stored per muscle feeds LayOutRest. Rebuild starts from
 * that pose on start, on a reset, and when bodies are switched back on, and CheckSize calls it
 * when a living puppet's scale has moved away from _builtScale. The loops rely on list order: the
 * root is muscle 0 and parents precede children.
 */
using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// Finding and checking the muscles when the puppet is created, and making the jointed body again
/// in the rest pose.
/// </summary>
public sealed partial class Puppet
{
    private readonly List<RigidBody> _offBodies = new();

    /// <summary>The character the puppet belongs to, for messages: the object above the puppet's own.</summary>
    private string OwnerName => Transform.Parent is { } p ? p.SceneObject.Name : Name;

    private void Bind()
    {
        if (_bound)
        {
            return;
        }

        // Set before the work, so a bind that failed is not tried again.
        _bound = true;
        string? fault = BindCore();
        if (fault is not null)
        {
            // With IsValid false, OnStart, OnPhysicsStep and OnLateUpdate all return early, so the
            // muscles a fault left half filled are not used by them.
            IsValid = false;
            Fault = fault;
            Log.Error($"Puppet of '{OwnerName}': {fault}; its ragdoll is switched off");
            SceneObject.GetComponentsInChildren(_offBodies, includeInactive: true);
            for (int i = 0; i < _offBodies.Count; i++)
            {
                _offBodies[i].Enabled = false;
            }

            _offBodies.Clear();
            return;
        }

        IsValid = true;

        // Room for a cut of every muscle at once (the limb boss loses limb after limb in play).
        _severQueue.EnsureCapacity(_muscles.Count);
        _cut.EnsureCapacity(_muscles.Count);
        LayOutRest();
        _builtScale = RootScale();
    }

    /// <summary>
    /// Returns null on success, or the text of the first fault found. Success guarantees each
    /// muscle a Body and a Target, and each muscle but the root a Parent and a Joint; the step
    /// dereferences these without further checks.
    /// </summary>
    private string? BindCore()
    {
        if (TargetRoot is null || TargetRoot.IsDestroyed)
        {
            return $"field '{nameof(TargetRoot)}' is not set";
        }

        var rig = TargetRoot.GetComponent<HumanoidRig>() ?? TargetRoot.GetComponentInChildren<HumanoidRig>(includeInactive: true);
        if (rig is null)
        {
            return $"field '{nameof(TargetRoot)}': '{TargetRoot.SceneObject.Name}' has no HumanoidRig";
        }

        rig.Build();
        TargetRig = rig;
        TargetAnimator = TargetRoot.GetComponent<Animator>() ?? TargetRoot.GetComponentInChildren<Animator>(includeInactive: true);
        _rootBody = TargetRoot.GetComponent<RigidBody>();

        _muscles.Clear();
        SceneObject.GetComponentsInChildren(_muscles, includeInactive: true);
        if (_muscles.Count == 0)
        {
            return "it has no muscles";
        }

        for (int i = 0; i < _muscles.Count; i++)
        {
            var m = _muscles[i];
            m.Index = i;
            m.Puppet = this;
            m.Parent = ParentMuscleOf(m);
            // Enum.TryParse also reads numbers, so "3" would pick a bone by its value; the digit
            // test refuses that, and IsDefined drops values the enum does not name.
            if (string.IsNullOrEmpty(m.Bone) || char.IsDigit(m.Bone[0]) || !Enum.TryParse<HumanBone>(m.Bone, out var id)
                || !Enum.IsDefined(id) || rig.GetBone(id) is not { } bone)
            {
                return $"muscle '{m.Name}', field '{nameof(Muscle.Bone)}': the rig has no bone '{m.Bone}'";
            }

            m.BoneId = id;
            m.Target = bone;
            m.Body = m.GetComponent<RigidBody>();
            if (m.Body is null)
            {
                return $"muscle '{m.Name}' has no RigidBody";
            }

            m.Joint = m.GetComponent<ConfigurableJoint>();
            if (m.Parent is null)
            {
                // Muscles are listed parent first, so a second one without a parent means a
                // separate skeleton that nothing would hold to the root.
                if (i != 0)
                {
                    return $"muscle '{m.Name}' hangs from no muscle; only the first muscle is the root";
                }

                if (m.Joint is not null)
                {
                    return $"the root muscle '{m.Name}' has a ConfigurableJoint; the root is pinned to its bone, not jointed";
                }
            }
            else
            {
                if (m.Joint is null)
                {
                    return $"muscle '{m.Name}' has no ConfigurableJoint to '{m.Parent.Name}'";
                }

                if (m.Joint.Problem() is { } problem)
                {
                    return $"muscle '{m.Name}', field 'ConfigurableJoint.{problem}";
                }

                // Every step sets the drive, which switches it on where the content left it off.
                m.Joint.PrepareDrive();
            }

            // A receiver already on the object is reused, so a muscle does not report each
            // collision twice.
            var receiver = m.GetComponent<MuscleHitReceiver>() ?? m.SceneObject.AddComponent<MuscleHitReceiver>();
            receiver.Puppet = this;
            receiver.MuscleIndex = i;
        }

        rig.RestPoseInRig(_muscles[0].BoneId, out var rootPosition, out var rootRotation);
        // Undoing the root's rest rotation puts each rest pose in the root muscle's frame, so it
        // can later be laid out from wherever the root bone is. With an unturned root at (0, 1,
        // 0), a bone at (0, 1.6, 0) is stored as (0, 0.6, 0); the root itself gets zero and
        // identity.
        var toRoot = Quaternion.Inverse(rootRotation);
        for (int i = 0; i < _muscles.Count; i++)
        {
            var m = _muscles[i];
            rig.RestPoseInRig(m.BoneId, out var p, out var r);
            m.RestPosition = Vector3.Transform(p - rootPosition, toRoot);
            m.RestRotation = Quaternion.Normalize(toRoot * r);
        }

        Balance ??= GetComponent<BalanceBehaviour>();
        // Attach sizes its arrays by the muscle count, so it must follow the filled list. A
        // behaviour created before the puppet has only registered itself, as IsValid was still
        // false, and gets attached here.
        Balance?.Attach(this);
        return null;
    }

    /// <summary>
    /// Climbs to the nearest object above that carries a muscle, passing over plain objects
    /// between, and stops short of the puppet's own object. Null marks a root.
    /// </summary>
    private Muscle? ParentMuscleOf(Muscle m)
    {
        for (var t = m.Transform.Parent; t is not null && !ReferenceEquals(t, Transform); t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Muscle>() is { } above)
            {
                return above;
            }
        }

        return null;
    }

    /// <summary>
    /// Reads the X axis alone, so a change of scale on only Y or Z goes unnoticed by CheckSize.
    /// </summary>
    private float RootScale() => _muscles.Count > 0 ? _muscles[0].Transform.LossyScale.X : 1f;

    /// <summary>
    /// Lays the connected muscles out in the rig's rest pose at the root bone, joints them there, and
    /// (when asked) puts them onto the animated pose with no speed.
    /// </summary>
    private void Rebuild(bool toTarget)
    {
        LayOutRest();
        for (int i = 1; i < _muscles.Count; i++)
        {
            var m = _muscles[i];
            // Cut muscles are passed over, since enabling the joint of a severed limb would tie it
            // back on.
            if (m.IsDisconnected || m.Joint is not { } joint || m.Parent?.Body is not { } parentBody)
            {
                continue;
            }

            joint.Enabled = true;
            joint.ConnectedBody = parentBody;
        }

        IgnoreCollisionsWithin();
        // Must stay between the two layouts: joint limits are measured from the rest pose, so the
        // joints have to be made before the muscles move to their bones.
        PhysicsWorld.Of(SceneObject.Runtime).Sync();
        if (toTarget)
        {
            for (int i = 0; i < _muscles.Count; i++)
            {
                var m = _muscles[i];
                if (!m.IsDisconnected && m.Target is { } bone)
                {
                    Teleport(m, bone.Position, bone.Rotation);
                    // Makes the next pin see no jump: its lead is the bone's position minus this
                    // one.
                    m.LastTargetPosition = bone.Position;
                    m.ClearVelocities();
                }
            }
        }

        _builtScale = RootScale();
    }

    private void LayOutRest()
    {
        // Everything is placed relative to the root bone, so nothing is laid out once the root is
        // cut.
        var root = _muscles[0];
        if (root.IsDisconnected || root.Target is not { } rootBone || TargetRig is null)
        {
            return;
        }

        float s = TargetRig.Transform.LossyScale.X;
        var at = rootBone.Position;
        var turn = rootBone.Rotation;
        for (int i = 0; i < _muscles.Count; i++)
        {
            var m = _muscles[i];
            if (!m.IsDisconnected)
            {
                // Rest offsets are unscaled, so scale comes first, then the root bone's turn, then
                // its position: offset (0, 0.5, 0) at scale 2 from an unturned root at (0, 2, 0)
                // lands at (0, 3, 0).
                Teleport(m, at + Vector3.Transform(m.RestPosition * s, turn), Quaternion.Normalize(turn * m.RestRotation));
            }
        }
    }

    /// <summary>
    /// The body changed size (a hit shrank it, or the corpse shrinks away): the joints are made again
    /// for the new distances, from the rest pose when alive, where the parts lie when not.
    /// </summary>
    private void CheckSize()
    {
        float s = RootScale();
        // The tolerance is 0.0001 up to scale 1 and grows with the scale above it, 0.0005 at scale
        // 5, so rounding does not trigger a rebuild every step.
        if (MathF.Abs(s - _builtScale) <= 1e-4f * MathF.Max(1f, MathF.Abs(s)))
        {
            return;
        }

        if (_state == PuppetState.Alive && !_muscles[0].IsDisconnected)
        {
            Rebuild(toTarget: true);
            return;
        }

        for (int i = 0; i < _muscles.Count; i++)
        {
            var m = _muscles[i];
            // The muscle keeps its pose; the call passes that pose on to its body. Parents come
            // first, so both bodies of a joint are in place when it is rebuilt.
            Teleport(m, m.Transform.Position, m.Transform.Rotation);
            if (m.Joint is { Enabled: true } joint)
            {
                joint.Rebuild();
            }
        }

        PhysicsWorld.Of(SceneObject.Runtime).Sync();
        _builtScale = s;
    }

    /// <summary>
    /// Moves the transform first, then has the body's world take the jump; a body in no world gets
    /// only the transform.
    /// </summary>
    private static void Teleport(Muscle m, Vector3 position, Quaternion rotation)
    {
        m.Transform.SetPositionAndRotation(position, rotation);
        if (m.Body is { } b)
        {
            b.World?.Teleport(b);
        }
    }

    private void IgnoreCollisionsWithin()
    {
        var world = PhysicsWorld.Of(SceneObject.Runtime);
        for (int i = 0; i < _muscles.Count; i++)
        {
            var a = _muscles[i].Body!;
            // Starting at i + 1 visits each pair once, 120 pairs for 16 muscles. Cut muscles are
            // included, and pairs already ignored are skipped when Rebuild comes here again.
            for (int j = i + 1; j < _muscles.Count; j++)
            {
                var b = _muscles[j].Body!;
                if (!a.NoCollide.Contains(b))
                {
                    world.IgnoreCollision(a, b);
                }
            }
        }
    }

    /// <summary>Coming alive where the ragdoll lies: the animated character is moved under its hips.</summary>
    internal void MoveTargetToBody()
    {
        if (TargetRoot is null || TargetRoot.IsDestroyed || _muscles.Count == 0 || _muscles[0].Body is not { } hips)
        {
            return;
        }

        var p = hips.Position;
        // Height stays the character's own, so lying hips do not sink or lift it: hips at (3, 0.2,
        // 5) with the character at height 0 give (3, 0, 5).
        var to = new Vector3(p.X, TargetRoot.Position.Y, p.Z);
        if (_rootBody is { IsDestroyed: false })
        {
            _rootBody.Position = to;
        }
        else
        {
            TargetRoot.Position = to;
        }
    }
}
