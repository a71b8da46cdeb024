/*
 * Builds the physics scene that puppet tests share and advances it in fixed steps. The constructor
 * resets the layers, sets the step length and lays the floor; a test then builds a character, runs
 * steps and reads the result through the returned record. The muscle objects form a tree that
 * mirrors the limbs, with a body and a collider on each and a joint on those that have a parent
 * muscle. The tree stays inactive until it is complete, so the components start with their final
 * settings.
 */
using System.Numerics;

namespace Fletchline.Engine.Tests.Ragdoll;

/// <summary>
/// A runtime with a floor and a ten-muscle puppet standing on it: a torso at the hips, the head, two
/// arms of two parts and two legs of two parts (the proportions of a 1.8 tall humanoid), following a
/// character that has a bone skeleton without meshes, an animator and a humanoid poser.
/// </summary>
public abstract class PuppetFixture : RuntimeFixture
{
    /// <summary>
    /// Serves as both the physics step and the frame time. The two must stay equal for one frame to
    /// run one step.
    /// </summary>
    protected const float Dt = 0.02f;

    protected PuppetFixture()
    {
        // The layer settings are shared beyond one test, so they are reset here and again in
        // Cleanup; without that, one test's changes could reach the next.
        Layers.Reset();
        Runtime.Clock.PhysicsStepLength = Dt;
        var floor = new SceneObject("Floor");
        // The box is 1 thick, so a centre at -0.5 puts the floor's surface at 0.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
    }

    /// <summary>
    /// These names are also the keys of the muscle dictionary, so a muscle added in Build belongs
    /// here too. The order differs from Build, which makes the left arm and leg before the right
    /// ones.
    /// </summary>
    protected static readonly string[] MuscleBones =
    [
        "Hips", "Head", "LeftUpperArm", "LeftLowerArm", "RightUpperArm", "RightLowerArm",
        "LeftUpperLeg", "LeftLowerLeg", "RightUpperLeg", "RightLowerLeg",
    ];

    /// <summary>Frames of one physics step each.</summary>
    protected void Steps(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Runtime.Frame(Dt);
        }
    }

    /// <summary>
    /// A character and its puppet, created; <paramref name="edit"/> may change the muscles before the
    /// tree is made (it is built inactive and switched on after).
    /// </summary>
    protected static Character Build(string name = "Enemy", Action<Dictionary<string, SceneObject>>? edit = null)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        var body = new SceneObject("Character");
        body.Transform.SetParent(root.Transform, false);
        var rig = body.AddComponent<HumanoidRig>();
        rig.Visuals = false;
        var animator = body.AddComponent<Animator>();
        animator.DefaultState = "Idle";
        body.AddComponent<HumanoidPoser>();

        var puppetObj = new SceneObject("Puppet");
        puppetObj.Transform.SetParent(root.Transform, false);
        var puppet = puppetObj.AddComponent<Puppet>();
        puppet.TargetRoot = body.Transform;

        var muscles = new Dictionary<string, SceneObject>();
        // The torso has no parent muscle and so gets no joint; the other muscles hang from it
        // directly or through an upper limb. The masses add up to 8 + 2 + 2 * 7.5 = 25.
        var torso = Muscle(muscles, puppetObj.Transform, null, "Hips", MuscleGroup.Hips, 8f, box: new Vector3(0.36f, 0.55f, 0.2f), center: new Vector3(0f, 0.27f, 0f));
        Muscle(muscles, torso.Transform, torso, "Head", MuscleGroup.Head, 2f, sphere: 0.11f, center: new Vector3(0f, 0.1f, 0f), cone: 40f);
        foreach (var side in new[] { "Left", "Right" })
        {
            var upperArm = Muscle(muscles, torso.Transform, torso, side + "UpperArm", MuscleGroup.Arm, 1.5f, capsule: (0.045f, 0.3f), cone: 170f);
            // Elbow and knee have mirrored ranges, -150 to 10 here and -10 to 150 below, so they
            // bend in opposite directions.
            Muscle(muscles, upperArm.Transform, upperArm, side + "LowerArm", MuscleGroup.Arm, 1f, capsule: (0.04f, 0.27f), hinge: (-150f, 10f));
            var upperLeg = Muscle(muscles, torso.Transform, torso, side + "UpperLeg", MuscleGroup.Leg, 3f, capsule: (0.06f, 0.42f), cone: 90f);
            Muscle(muscles, upperLeg.Transform, upperLeg, side + "LowerLeg", MuscleGroup.Leg, 2f, capsule: (0.05f, 0.4f), hinge: (-10f, 150f));
        }

        puppetObj.AddComponent<BalanceBehaviour>();
        // Runs after the muscles are complete and before activation, so a test can still change
        // masses, joints or colliders ahead of the start.
        edit?.Invoke(muscles);
        root.SetActive(true);
        return new Character(root, body, rig, animator, puppet, puppetObj.GetComponent<BalanceBehaviour>()!, muscles);
    }

    /// <summary>
    /// Makes one muscle and records it under its bone name. The first shape given counts, in the
    /// order box, sphere, capsule; with none there is no collider. The parent muscle is tested only
    /// for null, to decide whether a joint is made.
    /// </summary>
    private static SceneObject Muscle(Dictionary<string, SceneObject> all, Transform parent, SceneObject? parentMuscle, string bone, MuscleGroup group, float mass,
        Vector3? box = null, float? sphere = null, (float Radius, float Length)? capsule = null, Vector3? center = null, float? cone = null, (float Min, float Max)? hinge = null)
    {
        var obj = new SceneObject(bone);
        obj.Transform.SetParent(parent, false);
        var m = obj.AddComponent<Muscle>();
        m.Bone = bone;
        m.Group = group;
        var rb = obj.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.AngularDrag = 0.5f;
        if (box is { } size)
        {
            var c = obj.AddComponent<BoxCollider>();
            c.Size = size;
            c.Center = center ?? Vector3.Zero;
        }
        else if (sphere is { } r)
        {
            var c = obj.AddComponent<SphereCollider>();
            c.Radius = r;
            c.Center = center ?? Vector3.Zero;
        }
        else if (capsule is { } cap)
        {
            var c = obj.AddComponent<CapsuleCollider>();
            c.Radius = cap.Radius;
            c.Height = cap.Length;
            // The capsule hangs down from the muscle's origin, where the joint is: a length of 0.3
            // puts its centre at -0.15. A centre passed by the caller is not used for capsules.
            c.Center = new Vector3(0f, -cap.Length / 2f, 0f);
        }

        if (parentMuscle is not null)
        {
            var j = obj.AddComponent<ConfigurableJoint>();
            j.AngularXMotion = JointMotion.Limited;
            j.AngularYMotion = JointMotion.Limited;
            j.AngularZMotion = JointMotion.Limited;
            // A hinge turns about X alone, so the limited Y and Z set above are locked again, and
            // a cone given along with it has no effect.
            if (hinge is { } h)
            {
                j.AngularXLimit = new JointLimit(h.Min, h.Max);
                j.AngularYMotion = JointMotion.Locked;
                j.AngularZMotion = JointMotion.Locked;
            }
            else
            {
                // Twist about the limb (Y), swing within a cone.
                j.Axis = Vector3.UnitY;
                j.SecondaryAxis = Vector3.UnitX;
                j.AngularXLimit = new JointLimit(-45f, 45f);
                // The cone applies to both swing axes, such as 40 for the head, and is 60 when
                // none is given.
                j.AngularYLimit = cone ?? 60f;
                j.AngularZLimit = cone ?? 60f;
            }
        }

        all[bone] = obj;
        return obj;
    }

    /// <summary>The largest distance between a connected muscle and its bone.</summary>
    protected static float WorstPinError(Puppet puppet)
    {
        // Stays 0 when no muscle is connected, so a small result alone does not show that the
        // puppet follows its bones. A connected muscle must have a target, or the loop throws.
        float worst = 0f;
        foreach (var m in puppet.Muscles)
        {
            if (!m.IsDisconnected)
            {
                worst = MathF.Max(worst, Vector3.Distance(m.Transform.Position, m.Target!.Position));
            }
        }

        return worst;
    }

    protected override void Cleanup() => Layers.Reset();

    protected sealed record Character(SceneObject Root, SceneObject Body, HumanoidRig Rig, Animator Animator, Puppet Puppet, BalanceBehaviour Balance, Dictionary<string, SceneObject> Muscles)
    {
        /// <summary>
        /// The bone must be one of the dictionary's keys; an unknown name throws instead of
        /// returning null.
        /// </summary>
        public Muscle Muscle(string bone) => Muscles[bone].GetComponent<Muscle>()!;
    }
}
