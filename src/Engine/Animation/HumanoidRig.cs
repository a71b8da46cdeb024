using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// A character of primitive limbs. Its bones are plain child objects named after
/// <see cref="HumanBone"/> (Hips at the top of the tree, at hip height above this object's origin,
/// which stands on the ground), so bodies, colliders, arrows and texts can be parented to them;
/// each bone has one child "Visual" holding the mesh, so scaling a visual never scales what hangs
/// on the bone. Every bone's rest rotation is the identity: limbs hang straight down and the
/// spine points up, facing +Z.
///
/// <para>The skeleton is built when the component is created; when this object already has a
/// child named "Hips" (a copy of a built rig) the bones are found by name instead.</para>
/// </summary>
public sealed class HumanoidRig : Component
{
    /// <summary>Height of the built-in capsule mesh along its axis at scale 1 (its diameter is 1).</summary>
    public const float CapsuleMeshHeight = 2f;

    public const int BoneCount = (int)HumanBone.RightFoot + 1;

    private static readonly string[] BoneNames = Enum.GetNames<HumanBone>();

    private readonly Transform?[] _bones = new Transform?[BoneCount];
    private readonly Vector3[] _restPositions = new Vector3[BoneCount];
    private readonly Quaternion[] _restRotations = new Quaternion[BoneCount];

    public HumanoidBody Body { get; set; } = new();

    /// <summary>
    /// Whether the built skeleton gets its meshes. A skeleton without them only carries an animated
    /// pose, for an active ragdoll whose own limbs are what is seen.
    /// </summary>
    public bool Visuals { get; set; } = true;

    /// <summary>Whether the bones exist (built or found).</summary>
    public bool IsBuilt => _bones[0] is not null && !_bones[0]!.IsDestroyed;

    /// <summary>A bone's transform (null before the rig is built).</summary>
    public Transform? GetBone(HumanBone bone) => _bones[(int)bone];

    /// <summary>A bone by its name ("LeftHand"), or null.</summary>
    public Transform? GetBone(string name) => Enum.TryParse<HumanBone>(name, out var b) ? GetBone(b) : null;

    /// <summary>The bone's local position in the rest pose.</summary>
    public Vector3 RestPosition(HumanBone bone) => _restPositions[(int)bone];

    /// <summary>The bone's local rotation in the rest pose.</summary>
    public Quaternion RestRotation(HumanBone bone) => _restRotations[(int)bone];

    /// <summary>The bone that <paramref name="bone"/> hangs from, or null for the hips.</summary>
    public static HumanBone? ParentOf(HumanBone bone) => bone switch
    {
        HumanBone.Hips => null,
        HumanBone.Spine or HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg => HumanBone.Hips,
        HumanBone.Chest => HumanBone.Spine,
        HumanBone.Neck or HumanBone.LeftUpperArm or HumanBone.RightUpperArm => HumanBone.Chest,
        _ => bone - 1,
    };

    /// <summary>A bone's rest pose relative to this object, before its scale.</summary>
    public void RestPoseInRig(HumanBone bone, out Vector3 position, out Quaternion rotation)
    {
        position = _restPositions[(int)bone];
        rotation = _restRotations[(int)bone];
        for (var p = ParentOf(bone); p is { } parent; p = ParentOf(parent))
        {
            var pr = _restRotations[(int)parent];
            position = _restPositions[(int)parent] + Vector3.Transform(position, pr);
            rotation = pr * rotation;
        }
    }

    /// <summary>Puts every bone back to its rest pose.</summary>
    public void ResetPose()
    {
        for (int i = 0; i < BoneCount; i++)
        {
            var b = _bones[i];
            if (b is not null && !b.IsDestroyed)
            {
                b.LocalPosition = _restPositions[i];
                b.LocalRotation = _restRotations[i];
            }
        }
    }

    /// <summary>A new object with a rig, an animator (starting in "Idle") and a humanoid poser.</summary>
    public static HumanoidRig Create(string name, HumanoidBody? body = null, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }

        var rig = (HumanoidRig)obj.AddComponent(new HumanoidRig { Body = body ?? new HumanoidBody() });
        rig.Build();
        obj.AddComponent(new Animator { DefaultState = "Idle" });
        obj.AddComponent(new HumanoidPoser { Rig = rig });
        return rig;
    }

    protected internal override void OnCreate() => Build();

    /// <summary>Builds the skeleton and visuals, or finds them when they exist; does nothing once done.</summary>
    public void Build()
    {
        if (IsBuilt)
        {
            return;
        }

        if (Transform.Find(nameof(HumanBone.Hips)) is { } hips)
        {
            Bind(hips);
            return;
        }

        var s = Body ?? new HumanoidBody();
        float h = MathF.Max(0.05f, s.Height);
        float g = MathF.Max(0.05f, s.Girth);
        var body = ResolveMaterial(s.BodyMaterial, s.BodyColor);
        var head = string.IsNullOrEmpty(s.HeadMaterial) ? ResolveMaterial(s.BodyMaterial + "Head", s.HeadColor) : ResolveMaterial(s.HeadMaterial, s.HeadColor);
        var box = SharedMesh(PrimitiveShape.Box);
        var sphere = SharedMesh(PrimitiveShape.Sphere);
        var capsule = SharedMesh(PrimitiveShape.Capsule);

        float shoulder = s.ShoulderWidth * h * 0.5f;
        float hip = s.HipWidth * h * 0.5f;
        float upperLeg = 0.235f * h, lowerLeg = 0.22f * h;
        float upperArm = 0.165f * h, lowerArm = 0.15f * h;

        var hipsT = MakeBone(HumanBone.Hips, Transform, new Vector3(0f, 0.5f * h, 0f));
        AddVisual(hipsT, box, body, Vector3.Zero, new Vector3((s.HipWidth * h) + (0.07f * h * g), 0.08f * h, 0.11f * h * g), s);

        var spine = MakeBone(HumanBone.Spine, hipsT, new Vector3(0f, 0.05f * h, 0f));
        AddVisual(spine, box, body, new Vector3(0f, 0.06f * h, 0f), new Vector3(0.17f * h * g, 0.12f * h, 0.1f * h * g), s);

        var chest = MakeBone(HumanBone.Chest, spine, new Vector3(0f, 0.12f * h, 0f));
        AddVisual(chest, box, body, new Vector3(0f, 0.075f * h, 0f), new Vector3((s.ShoulderWidth * h) + (0.02f * h * g), 0.15f * h, 0.11f * h * g), s);

        var neck = MakeBone(HumanBone.Neck, chest, new Vector3(0f, 0.15f * h, 0f));
        AddLimbVisual(neck, capsule, head, 0.05f * h, 0.045f * h * g, s, up: true);

        var headT = MakeBone(HumanBone.Head, neck, new Vector3(0f, 0.045f * h, 0f));
        AddVisual(headT, sphere, head, new Vector3(0f, 0.06f * h, 0.005f * h), new Vector3(0.12f * h * g, 0.13f * h * g, 0.12f * h * g), s);

        BuildArm(HumanBone.LeftUpperArm, chest, new Vector3(-shoulder, 0.13f * h, 0f), upperArm, lowerArm, h, g, body, head, capsule, sphere, s);
        BuildArm(HumanBone.RightUpperArm, chest, new Vector3(shoulder, 0.13f * h, 0f), upperArm, lowerArm, h, g, body, head, capsule, sphere, s);
        BuildLeg(HumanBone.LeftUpperLeg, hipsT, new Vector3(-hip, -0.02f * h, 0f), upperLeg, lowerLeg, h, g, body, capsule, box, s);
        BuildLeg(HumanBone.RightUpperLeg, hipsT, new Vector3(hip, -0.02f * h, 0f), upperLeg, lowerLeg, h, g, body, capsule, box, s);
        CaptureRest();
    }

    private void BuildArm(HumanBone upper, Transform chest, Vector3 at, float upperLen, float lowerLen, float h, float g, Material body, Material skin, Mesh capsule, Mesh sphere, HumanoidBody s)
    {
        var u = MakeBone(upper, chest, at);
        AddLimbVisual(u, capsule, body, upperLen, 0.05f * h * g, s, up: false);
        var l = MakeBone(upper + 1, u, new Vector3(0f, -upperLen, 0f));
        AddLimbVisual(l, capsule, body, lowerLen, 0.045f * h * g, s, up: false);
        var hand = MakeBone(upper + 2, l, new Vector3(0f, -lowerLen, 0f));
        AddVisual(hand, sphere, skin, new Vector3(0f, -0.025f * h, 0f), new Vector3(0.05f * h * g, 0.055f * h * g, 0.05f * h * g), s);
    }

    private void BuildLeg(HumanBone upper, Transform hips, Vector3 at, float upperLen, float lowerLen, float h, float g, Material body, Mesh capsule, Mesh box, HumanoidBody s)
    {
        var u = MakeBone(upper, hips, at);
        AddLimbVisual(u, capsule, body, upperLen, 0.07f * h * g, s, up: false);
        var l = MakeBone(upper + 1, u, new Vector3(0f, -upperLen, 0f));
        AddLimbVisual(l, capsule, body, lowerLen, 0.06f * h * g, s, up: false);
        var foot = MakeBone(upper + 2, l, new Vector3(0f, -lowerLen, 0f));
        AddVisual(foot, box, body, new Vector3(0f, -0.01f * h, 0.035f * h), new Vector3(0.055f * h * g, 0.03f * h, 0.14f * h), s);
    }

    private Transform MakeBone(HumanBone bone, Transform parent, Vector3 localPosition)
    {
        var obj = new SceneObject(BoneNames[(int)bone]) { Layer = SceneObject.Layer };
        var t = obj.Transform;
        t.SetParent(parent, worldPositionStays: false);
        t.LocalPosition = localPosition;
        t.LocalRotation = Quaternion.Identity;
        _bones[(int)bone] = t;
        return t;
    }

    private void AddLimbVisual(Transform bone, Mesh capsule, Material material, float length, float diameter, HumanoidBody s, bool up)
    {
        if (!Visuals)
        {
            return;
        }

        float half = up ? length * 0.5f : -length * 0.5f;
        AddVisual(bone, capsule, material, new Vector3(0f, half, 0f), new Vector3(diameter, length / CapsuleMeshHeight, diameter), s);
    }

    private void AddVisual(Transform bone, Mesh mesh, Material material, Vector3 localPosition, Vector3 localScale, HumanoidBody s)
    {
        if (!Visuals)
        {
            return;
        }

        var obj = new SceneObject("Visual") { Layer = SceneObject.Layer };
        var t = obj.Transform;
        t.SetParent(bone, worldPositionStays: false);
        t.LocalPosition = localPosition;
        t.LocalScale = localScale;
        var renderer = new MeshRenderer { Mesh = mesh, CastShadows = s.CastShadows };
        renderer.SharedMaterial = material;
        obj.AddComponent(renderer);
    }

    private void Bind(Transform hips)
    {
        _bones[(int)HumanBone.Hips] = hips;
        for (int i = 1; i < BoneCount; i++)
        {
            _bones[i] = FindDescendant(hips, BoneNames[i]);
            if (_bones[i] is null)
            {
                Log.Once($"humanoid-bone:{Name}:{BoneNames[i]}", LogLevel.Warning, $"Humanoid '{Name}' has no bone '{BoneNames[i]}'");
            }
        }

        CaptureRest();
    }

    private void CaptureRest()
    {
        for (int i = 0; i < BoneCount; i++)
        {
            var b = _bones[i];
            _restPositions[i] = b?.LocalPosition ?? Vector3.Zero;
            _restRotations[i] = b?.LocalRotation ?? Quaternion.Identity;
        }
    }

    private static Transform? FindDescendant(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var c = root.GetChild(i);
            if (c.SceneObject.Name == name)
            {
                return c;
            }

            if (FindDescendant(c, name) is { } deeper)
            {
                return deeper;
            }
        }

        return null;
    }

    private static Mesh SharedMesh(PrimitiveShape shape)
    {
        string name = shape.ToString();
        if (Assets.TryGet<Mesh>(name, out var mesh) && mesh.Primitive == shape)
        {
            return mesh;
        }

        mesh = Mesh.FromPrimitive(shape);
        Assets.Register(mesh);
        return mesh;
    }

    private static Material ResolveMaterial(string name, Color color)
    {
        if (string.IsNullOrEmpty(name))
        {
            name = "HumanoidBody";
        }

        if (Assets.TryGet<Material>(name, out var m))
        {
            return m;
        }

        m = new Material { Name = name };
        m.SetColor(Material.ColorProperty, color);
        Assets.Register(m);
        return m;
    }
}
