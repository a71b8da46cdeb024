using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// Procedural poses of a <see cref="HumanoidRig"/> for the states characters play:
/// "Idle" (breathing), "Walk" and "Run" (leg and arm swing; the cadence and stride follow the
/// animator's float "Forward", 1 when never written, walking backwards when negative, and the
/// float "Crawling" bends the walk into a crawl; see <see cref="LimpWhenBackward"/>), "GetHit" / "Get Hit" (a short flinch back),
/// "Death" (falls on its back and stays), "KillPlayer" / "Attack" (an overhead two-handed swing),
/// "win" / "Win" (cheering), "Pressed" (a squashed crouch) and "Fall" (flailing). Blended states
/// mix bone rotations by their weights. While the animator has a float "holdBlend", the arms take
/// a bow-holding pose with the string hand drawn back by it (1 holding, 0 released).
/// Walking and running also move the character: the poser hands the animator a root velocity
/// along +Z (<see cref="Animator.RootVelocity"/>) that a character controller may apply.
/// Nothing here allocates per frame.
/// </summary>
public sealed class HumanoidPoser : PoseDriver
{
    private const int Bones = HumanoidRig.BoneCount;

    private static readonly int ForwardHash = Animator.StringToHash("Forward");
    private static readonly int CrawlingHash = Animator.StringToHash("Crawling");
    private static readonly int HoldBlendHash = Animator.StringToHash("holdBlend");
    private static readonly Dictionary<int, StateDef> States = BuildStates();

    private readonly Quaternion[] _acc = new Quaternion[Bones];
    private readonly Quaternion[] _pose = new Quaternion[Bones];
    private Vector3 _accHips;
    private Vector3 _poseHips;
    private float _walkPhase;

    /// <summary>The rig to pose; null for the one on this object or below it.</summary>
    public HumanoidRig? Rig { get; set; }

    /// <summary>Full steps (left and right) per second at "Forward" 1.</summary>
    public float StrideRate { get; set; } = 1.1f;

    /// <summary>Multiplies every swing angle of walking and running.</summary>
    public float SwingScale { get; set; } = 1f;

    /// <summary>Weight of the bow-holding arms over the state poses while "holdBlend" exists.</summary>
    public float HoldPoseWeight { get; set; } = 1f;

    /// <summary>Root speed of "Walk" at "Forward" 1, in world units per second, for a 1.8 tall rig at scale 1 ("Run" is 1.6 times it).</summary>
    public float WalkSpeed { get; set; } = 1.2f;

    /// <summary>
    /// A negative "Forward" limps on forwards, dragging the left leg, at 0.6 of the walking speed,
    /// instead of walking backwards (a character that lost a leg).
    /// </summary>
    public bool LimpWhenBackward { get; set; }

    /// <summary>The names this poser shows (for content checks).</summary>
    public static IEnumerable<string> StateNames
    {
        get
        {
            foreach (var def in States.Values)
            {
                yield return def.Name;
            }
        }
    }

    public override bool TryDescribeState(int stateHash, out float length, out bool loop)
    {
        if (States.TryGetValue(stateHash, out var def))
        {
            length = def.Length;
            loop = def.Loop;
            return true;
        }

        length = 0f;
        loop = false;
        return false;
    }

    private HumanoidRig? ResolveRig()
    {
        if (Rig is not null && !Rig.IsDestroyed)
        {
            return Rig;
        }

        Rig = GetComponent<HumanoidRig>() ?? GetComponentInChildren<HumanoidRig>(includeInactive: true);
        return Rig;
    }

    public override void ApplyPose(Animator animator, float deltaTime)
    {
        var rig = ResolveRig();
        if (rig is null || !rig.IsBuilt)
        {
            return;
        }

        float forward = animator.HasParameter(ForwardHash) ? animator.GetFloat(ForwardHash) : 1f;
        float pace = MathF.Min(MathF.Abs(forward), 2f);
        float crawling = MathEx.Clamp01(animator.GetFloat(CrawlingHash));
        bool limp = forward < 0f && LimpWhenBackward;
        float direction = forward < 0f && !limp ? -1f : 1f;
        _walkPhase += deltaTime * StrideRate * (0.4f + (0.6f * pace)) * direction;
        _walkPhase -= MathF.Floor(_walkPhase);

        float total = 0f;
        for (int i = 0; i < animator.ActiveStateCount; i++)
        {
            var s = animator.State(i);
            if (s.Weight <= 0f || !States.TryGetValue(s.Hash, out var def))
            {
                continue;
            }

            Compute(def.Kind, s, pace, crawling, limp);
            Accumulate(s.Weight, ref total);
            if ((def.Kind is PoseKind.Walk or PoseKind.Run) && animator.Speed > 0f)
            {
                float speed = WalkSpeed * pace * (def.Kind == PoseKind.Run ? 1.6f : 1f) * (limp ? 0.6f : direction) * (1f - (0.5f * crawling));
                float size = (rig.Body.Height / 1.8f) * rig.Transform.LossyScale.Z;
                animator.AddRootVelocity(new Vector3(0f, 0f, speed * size * s.Weight));
            }
        }

        if (total <= 0f)
        {
            return;
        }

        if (animator.HasParameter(HoldBlendHash) && HoldPoseWeight > 0f)
        {
            LayerHold(MathEx.Clamp01(animator.GetFloat(HoldBlendHash)), MathEx.Clamp01(HoldPoseWeight));
        }

        for (int b = 0; b < Bones; b++)
        {
            var t = rig.GetBone((HumanBone)b);
            if (t is null || t.IsDestroyed)
            {
                continue;
            }

            t.LocalRotation = rig.RestRotation((HumanBone)b) * _acc[b];
            if (b == (int)HumanBone.Hips)
            {
                t.LocalPosition = rig.RestPosition(HumanBone.Hips) + (_accHips * rig.Body.Height);
            }
        }
    }

    private void Accumulate(float weight, ref float total)
    {
        if (total <= 0f)
        {
            Array.Copy(_pose, _acc, Bones);
            _accHips = _poseHips;
        }
        else
        {
            float t = weight / (total + weight);
            for (int b = 0; b < Bones; b++)
            {
                _acc[b] = Quaternion.Slerp(_acc[b], _pose[b], t);
            }

            _accHips = Vector3.Lerp(_accHips, _poseHips, t);
        }

        total += weight;
    }

    // ---------------- poses (angles in degrees; hips offset in shares of the height) ----------------

    private void Clear()
    {
        for (int b = 0; b < Bones; b++)
        {
            _pose[b] = Quaternion.Identity;
        }

        _poseHips = Vector3.Zero;
    }

    private void Set(HumanBone bone, float x, float y = 0f, float z = 0f) => _pose[(int)bone] = Rotations.Euler(x, y, z);

    private void Compute(PoseKind kind, in AnimatorStateWeight s, float pace, float crawling, bool limp)
    {
        Clear();
        float time = s.Time;
        float n = MathEx.Clamp01(s.NormalizedTime);
        switch (kind)
        {
            case PoseKind.Idle:
                Idle(time, 1f);
                break;
            case PoseKind.Walk:
                Walk(pace * SwingScale, 1f, crawling, limp);
                break;
            case PoseKind.Run:
                Walk(MathF.Max(pace, 0.5f) * SwingScale, 1.6f, crawling, limp);
                break;
            case PoseKind.GetHit:
                GetHit(n);
                break;
            case PoseKind.Death:
                Death(n);
                break;
            case PoseKind.Attack:
                Attack(n);
                break;
            case PoseKind.Win:
                Win(s.Cycle);
                break;
            case PoseKind.Pressed:
                Pressed(n);
                break;
            case PoseKind.Fall:
                Fall(time);
                break;
        }
    }

    private void Idle(float time, float amount)
    {
        float breath = MathF.Sin(time * MathF.Tau / 3f);
        Set(HumanBone.Spine, 1.5f * breath * amount);
        Set(HumanBone.Chest, -2f * breath * amount);
        Set(HumanBone.Head, 1.5f * breath * amount);
        Set(HumanBone.LeftUpperArm, 2f * breath * amount, 0f, -6f);
        Set(HumanBone.RightUpperArm, 2f * breath * amount, 0f, 6f);
        Set(HumanBone.LeftLowerArm, -8f);
        Set(HumanBone.RightLowerArm, -8f);
        _poseHips = new Vector3(0f, 0.003f * breath * amount, 0f);
    }

    private void Walk(float stride, float runScale, float crawling, bool limp)
    {
        float a = MathF.Min(stride, 1.5f) * runScale;
        float phase = _walkPhase * MathF.Tau;
        float s = MathF.Sin(phase);
        float c = MathF.Cos(phase);
        float legSwing = 28f * a;
        float armSwing = 22f * a;

        float leanUp = 4f * a;
        float crawlLean = 70f * crawling;
        Set(HumanBone.Spine, leanUp + crawlLean, 4f * s * a);
        Set(HumanBone.Chest, 2f * a, -7f * s * a);
        Set(HumanBone.Head, -crawlLean * 0.8f);
        Set(HumanBone.LeftUpperLeg, (-legSwing * s) + (-40f * crawling));
        Set(HumanBone.RightUpperLeg, (legSwing * s) + (-40f * crawling));
        Set(HumanBone.LeftLowerLeg, (30f * a * MathF.Max(0f, c)) + (70f * crawling));
        Set(HumanBone.RightLowerLeg, (30f * a * MathF.Max(0f, -c)) + (70f * crawling));
        Set(HumanBone.LeftFoot, -8f * s * a);
        Set(HumanBone.RightFoot, 8f * s * a);
        Set(HumanBone.LeftUpperArm, (armSwing * s) + (-75f * crawling), 0f, -5f);
        Set(HumanBone.RightUpperArm, (-armSwing * s) + (-75f * crawling), 0f, 5f);
        Set(HumanBone.LeftLowerArm, (-15f * a) - (10f * a * MathF.Max(0f, s)));
        Set(HumanBone.RightLowerArm, (-15f * a) - (10f * a * MathF.Max(0f, -s)));
        float bob = 0.012f * a * MathF.Abs(c);
        if (limp)
        {
            // The left leg stays stiff and is dragged; the body dips and leans over the good leg.
            Set(HumanBone.LeftUpperLeg, -6f * s * a);
            Set(HumanBone.LeftLowerLeg, 4f);
            Set(HumanBone.Spine, leanUp + crawlLean + 6f, 4f * s * a, 9f * MathF.Max(0f, s));
            bob = 0.035f * a * MathF.Max(0f, s);
        }

        _poseHips = new Vector3(0f, bob - (0.2f * crawling), 0f);
    }

    private void GetHit(float n)
    {
        // Snaps back in the first fifth, then eases back to standing.
        float k = n < 0.2f ? n / 0.2f : 1f - SmoothStep((n - 0.2f) / 0.8f);
        Set(HumanBone.Spine, -14f * k);
        Set(HumanBone.Chest, -10f * k);
        Set(HumanBone.Head, -18f * k);
        Set(HumanBone.LeftUpperArm, -35f * k, 0f, -25f * k);
        Set(HumanBone.RightUpperArm, -35f * k, 0f, 25f * k);
        Set(HumanBone.LeftLowerArm, -30f * k);
        Set(HumanBone.RightLowerArm, -30f * k);
        Set(HumanBone.LeftUpperLeg, -10f * k);
        Set(HumanBone.RightUpperLeg, -10f * k);
        Set(HumanBone.LeftLowerLeg, 18f * k);
        Set(HumanBone.RightLowerLeg, 18f * k);
        _poseHips = new Vector3(0f, -0.015f * k, -0.03f * k);
    }

    private void Death(float n)
    {
        // Knees give first, then the body tips over backwards and lies still.
        float buckle = SmoothStep(MathEx.Clamp01(n / 0.35f));
        float fall = SmoothStep(MathEx.Clamp01((n - 0.15f) / 0.7f));
        Set(HumanBone.Hips, -85f * fall);
        Set(HumanBone.Spine, 10f * buckle * (1f - fall));
        Set(HumanBone.Head, (-20f * fall) + (15f * buckle * (1f - fall)));
        Set(HumanBone.LeftUpperLeg, (-35f * buckle * (1f - fall)) - (10f * fall));
        Set(HumanBone.RightUpperLeg, (-30f * buckle * (1f - fall)) - (20f * fall));
        Set(HumanBone.LeftLowerLeg, (60f * buckle * (1f - fall)) + (10f * fall));
        Set(HumanBone.RightLowerLeg, (55f * buckle * (1f - fall)) + (25f * fall));
        Set(HumanBone.LeftUpperArm, -20f * fall, 0f, -70f * fall);
        Set(HumanBone.RightUpperArm, -30f * fall, 0f, 65f * fall);
        Set(HumanBone.LeftLowerArm, -25f * fall);
        Set(HumanBone.RightLowerArm, -15f * fall);

        // The hips drop from hip height to lying height while tipping.
        _poseHips = new Vector3(0f, (-0.12f * buckle * (1f - fall)) - (0.44f * fall), -0.05f * fall);
    }

    private void Attack(float n)
    {
        // Wind up overhead, strike down in front, recover.
        float up = SmoothStep(MathEx.Clamp01(n / 0.45f));
        float strike = SmoothStep(MathEx.Clamp01((n - 0.45f) / 0.15f));
        float recover = SmoothStep(MathEx.Clamp01((n - 0.7f) / 0.3f));
        float arm = (-165f * up) + (125f * strike);
        arm *= 1f - recover;
        float chest = ((-12f * up) + (32f * strike)) * (1f - recover);
        Set(HumanBone.Spine, chest * 0.5f);
        Set(HumanBone.Chest, chest);
        Set(HumanBone.Head, -chest * 0.4f);
        Set(HumanBone.LeftUpperArm, arm, 0f, 8f * up * (1f - recover));
        Set(HumanBone.RightUpperArm, arm, 0f, -8f * up * (1f - recover));
        Set(HumanBone.LeftLowerArm, -20f * up * (1f - recover));
        Set(HumanBone.RightLowerArm, -20f * up * (1f - recover));
        Set(HumanBone.LeftUpperLeg, -15f * strike * (1f - recover));
        Set(HumanBone.RightLowerLeg, 15f * strike * (1f - recover));
    }

    private void Win(float cycle)
    {
        float hop = MathF.Abs(MathF.Sin(cycle * MathF.Tau));
        float wave = MathF.Sin(cycle * MathF.Tau * 2f);
        Set(HumanBone.Spine, -4f * hop);
        Set(HumanBone.Head, -10f);
        Set(HumanBone.LeftUpperArm, -160f, 0f, -20f + (10f * wave));
        Set(HumanBone.RightUpperArm, -160f, 0f, 20f - (10f * wave));
        Set(HumanBone.LeftLowerArm, -15f);
        Set(HumanBone.RightLowerArm, -15f);
        Set(HumanBone.LeftLowerLeg, 15f * (1f - hop));
        Set(HumanBone.RightLowerLeg, 15f * (1f - hop));
        _poseHips = new Vector3(0f, 0.04f * hop, 0f);
    }

    private void Pressed(float n)
    {
        // Squashed down quickly, then springing back up.
        float k = n < 0.3f ? SmoothStep(n / 0.3f) : 1f - SmoothStep((n - 0.3f) / 0.7f);
        Set(HumanBone.Spine, 25f * k);
        Set(HumanBone.Head, -20f * k);
        Set(HumanBone.LeftUpperLeg, -60f * k);
        Set(HumanBone.RightUpperLeg, -60f * k);
        Set(HumanBone.LeftLowerLeg, 110f * k);
        Set(HumanBone.RightLowerLeg, 110f * k);
        Set(HumanBone.LeftFoot, -45f * k);
        Set(HumanBone.RightFoot, -45f * k);
        Set(HumanBone.LeftUpperArm, -40f * k, 0f, -20f * k);
        Set(HumanBone.RightUpperArm, -40f * k, 0f, 20f * k);
        _poseHips = new Vector3(0f, -0.17f * k, -0.03f * k);
    }

    private void Fall(float time)
    {
        float f = MathF.Sin(time * MathF.Tau * 2.5f);
        float g = MathF.Cos(time * MathF.Tau * 2.1f);
        Set(HumanBone.Spine, -10f);
        Set(HumanBone.Head, -15f);
        Set(HumanBone.LeftUpperArm, -120f + (30f * f), 0f, -40f);
        Set(HumanBone.RightUpperArm, -120f - (30f * f), 0f, 40f);
        Set(HumanBone.LeftUpperLeg, -30f + (20f * g));
        Set(HumanBone.RightUpperLeg, -30f - (20f * g));
        Set(HumanBone.LeftLowerLeg, 40f);
        Set(HumanBone.RightLowerLeg, 40f);
    }

    private void LayerHold(float hold, float weight)
    {
        // Bow arm straight out in front; the string hand pulled back to the chest while holding.
        var bowUpper = Rotations.Euler(-85f, 0f, 8f);
        var bowLower = Quaternion.Identity;
        var drawUpper = Rotations.Euler(-85f + (5f * hold), -50f * hold, 0f);
        var drawLower = Rotations.Euler(-110f * hold, 0f, 0f);
        var drawHand = Rotations.Euler(0f, 0f, 0f);
        Mix(HumanBone.LeftUpperArm, bowUpper, weight);
        Mix(HumanBone.LeftLowerArm, bowLower, weight);
        Mix(HumanBone.RightUpperArm, drawUpper, weight);
        Mix(HumanBone.RightLowerArm, drawLower, weight);
        Mix(HumanBone.RightHand, drawHand, weight);
    }

    private void Mix(HumanBone bone, Quaternion target, float weight) =>
        _acc[(int)bone] = Quaternion.Slerp(_acc[(int)bone], target, weight);

    private static float SmoothStep(float x)
    {
        x = MathEx.Clamp01(x);
        return x * x * (3f - (2f * x));
    }

    private static Dictionary<int, StateDef> BuildStates()
    {
        var d = new Dictionary<int, StateDef>();
        void Add(string name, PoseKind kind, float length, bool loop) => d[Animator.StringToHash(name)] = new StateDef(name, kind, length, loop);
        Add("Idle", PoseKind.Idle, 3f, true);
        Add("Walk", PoseKind.Walk, 1f, true);
        Add("Run", PoseKind.Run, 0.7f, true);
        Add("GetHit", PoseKind.GetHit, 0.5f, false);
        Add("Get Hit", PoseKind.GetHit, 0.5f, false);
        Add("Death", PoseKind.Death, 1.2f, false);
        Add("KillPlayer", PoseKind.Attack, 1f, false);
        Add("Attack", PoseKind.Attack, 1f, false);
        Add("win", PoseKind.Win, 1f, true);
        Add("Win", PoseKind.Win, 1f, true);
        Add("Pressed", PoseKind.Pressed, 0.5f, false);
        Add("Fall", PoseKind.Fall, 1f, true);
        return d;
    }

    private enum PoseKind
    {
        Idle,
        Walk,
        Run,
        GetHit,
        Death,
        Attack,
        Win,
        Pressed,
        Fall,
    }

    private readonly record struct StateDef(string Name, PoseKind Kind, float Length, bool Loop);
}
