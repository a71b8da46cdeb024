using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The slot machine that shows the column buffs: it drops in over the grid with one rotor per column,
/// spins, stops the rotors left to right on the faces of their columns' buffs, lets the buff meshes rise,
/// slides away, puts the meshes down on the columns and then tells the grid the buffs are in place. The
/// luck token re-spins the first machine with new buffs; the second spin runs on the extra machine.
/// </summary>
public class LuckModifierHead : Component
{
    public List<Transform> rotors = new();
    public List<LuckModifierRotor> rotorBehaviours = new();
    public Transform? rightEdge;
    public float slidePerRotor = 1f;
    public int slotCount = 3;
    public float anglePerSlot = 45f;
    public float periodPerSlotTurn = 0.2f;
    public float delayAfterSlot = 0.2f;
    public float iconsUpPeriod = 0.3f;
    public float iconsUpAfterDelay = 0.3f;
    public float iconsUpDistance = 1f;
    public float iconsPutPeriod = 0.3f;
    public Animator? anim;
    public List<SceneObject> luckModifierMeshes = new();
    public float startDelay = 0.5f;
    public float anticipationPeriod = 0.3f;
    public float anticipationRotateAmplitude = 10f;
    public AnimationCurve? anticipationRotateCurve;
    public float rotateSpeed = 100f;
    public float rotatePeriod = 2f;
    public float onOverrideRotatePeriod = 6f;
    public float stopDelayPerSlot = 0.4f;
    public float stopRotatePeriod = 0.3f;
    public AnimationCurve? StopRotateCurve;
    public float stopOvershootAmplitude = 10f;
    public float afterCompleteDelay = 1f;
    public List<Color> columnColorsByModifierType = new();
    public bool isExtraMachine;
    public Transform? luckTokenTrf;
    public float refillAfterAdPeriod = 3f;
    public float preluckSpecificRotatePeriod = 4.5f;

    [NonContent]
    public bool firstUse;

    [NonContent]
    public int completedSlots;

    [NonContent]
    public Quaternion firstRotation = Quaternion.Identity;

    [NonContent]
    public float[] targetAngles = Array.Empty<float>();

    private bool _initialized;
    private Vector3 _rightEdgePos0;
    private Vector3 _luckTokenPos0;
    private Routine?[] _spins = Array.Empty<Routine?>();
    private bool _postRotated;
    private bool _revealed;
    private bool _reported;

    protected override void OnStart() => Init();

    /// <summary>Once per machine: remembers the frame's rest places, hides the luck token and fits the rotors to the grid.</summary>
    public void Init()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        if (rightEdge != null)
        {
            _rightEdgePos0 = rightEdge.LocalPosition;
        }

        if (luckTokenTrf != null)
        {
            _luckTokenPos0 = luckTokenTrf.LocalPosition;
            luckTokenTrf.SceneObject.SetActive(false);
        }

        SoundModule.Instance?.PlayClip(SoundModule.SoundPlayableType.SlotMachineFall, 1f);
        AdjustSlots(GridColumns());
    }

    /// <summary>Rotors for <paramref name="n"/> columns are shown, the others hidden, and the frame's right edge moved in to match.</summary>
    public void AdjustSlots(int n)
    {
        n = Math.Clamp(n, 0, rotors.Count);
        for (int k = 0; k < rotors.Count; k++)
        {
            bool used = k < n;
            if (rotors[k] != null)
            {
                rotors[k].SceneObject.SetActive(used);
            }

            if (used && k < rotorBehaviours.Count && rotorBehaviours[k] != null)
            {
                rotorBehaviours[k].Init();
            }
        }

        var right = Vector3.UnitX;
        float shift = slidePerRotor * (n - rotors.Count);
        if (rightEdge != null)
        {
            rightEdge.Position = WorldOf(rightEdge, _rightEdgePos0) + (right * shift);
        }

        if (luckTokenTrf != null)
        {
            luckTokenTrf.Position = WorldOf(luckTokenTrf, _luckTokenPos0) + (right * shift * 0.5f);
        }
    }

    /// <summary>Starts a spin: the i-th kind lands on the rotor of the i-th listed column; other rotors show nothing.</summary>
    public void SetBuffsToCome(List<int> columns, List<ColumnModifierType> kinds)
    {
        Init();
        BeginSpin();
        var perColumn = KindsPerRotor(columns, kinds);
        var unlocked = UnlockModifierManager.Instance?.unlockedColumnModifiers;
        for (int k = 0; k < slotCount; k++)
        {
            Rotor(k)?.SetSlotRandomly(perColumn[k], unlocked, this);
        }

        RotateToGivenSlots(overridden: false);
    }

    /// <summary>The luck token's re-spin of this machine: every face shows the new kind, the rotors turn again for longer.</summary>
    public void OverrideBuffsToCome(List<int> columns, List<ColumnModifierType> kinds)
    {
        Init();
        BeginSpin();
        var perColumn = KindsPerRotor(columns, kinds);
        for (int k = 0; k < slotCount; k++)
        {
            Rotor(k)?.OverrideComingModifier(perColumn[k], this, true);
        }

        RotateToGivenSlots(overridden: true);
    }

    public void ActivateLuckToken() => luckTokenTrf?.SceneObject.SetActive(true);

    /// <summary>The luck buttons are up: the common spin stretches; running spins read it every frame.</summary>
    public void SetLuckButtonReady() => rotatePeriod = preluckSpecificRotatePeriod;

    // ---------------- face lookups ----------------

    /// <summary>The mesh a spin's target face shows for a kind; none for None, RankDown and Grow.</summary>
    public SceneObject? TargetFaceMesh(ColumnModifierType kind) => MeshAt(kind switch
    {
        ColumnModifierType.X2 => 0,
        ColumnModifierType.X3 => 1,
        ColumnModifierType.Fire => 2,
        ColumnModifierType.Frost => 3,
        ColumnModifierType.RankUp => 4,
        _ => -1,
    });

    /// <summary>The mesh of a filler or luck-token face: as the target face, but RankUp shows nothing.</summary>
    public SceneObject? FillerFaceMesh(ColumnModifierType kind) =>
        kind == ColumnModifierType.RankUp ? null : TargetFaceMesh(kind);

    /// <summary>The column sprite's colour for a kind; none (unchanged) for kinds without one.</summary>
    public Color? ColumnColor(ColumnModifierType kind)
    {
        int i = kind switch
        {
            ColumnModifierType.X2 => 0,
            ColumnModifierType.X3 => 1,
            ColumnModifierType.Fire => 2,
            ColumnModifierType.Frost => 3,
            _ => -1,
        };
        return i >= 0 && i < columnColorsByModifierType.Count ? columnColorsByModifierType[i] : null;
    }

    // ---------------- spinning ----------------

    private void BeginSpin()
    {
        // Rotors beyond the machine's own have no face to stop on: the spin counts the rotors it turns.
        slotCount = Math.Min(GridColumns(), Math.Min(rotors.Count, rotorBehaviours.Count));

        // A re-spin starts the count afresh, so the meshes rise only once every rotor has stopped again.
        completedSlots = 0;
        _postRotated = false;
        _revealed = false;
        _reported = false;
        AdjustSlots(slotCount);
    }

    private ColumnModifierType[] KindsPerRotor(List<int> columns, List<ColumnModifierType> kinds)
    {
        var perColumn = new ColumnModifierType[Math.Max(slotCount, 0)];
        for (int i = 0; i < columns.Count && i < kinds.Count; i++)
        {
            int c = columns[i];
            if (c >= 0 && c < perColumn.Length)
            {
                perColumn[c] = kinds[i];
            }
        }

        return perColumn;
    }

    private void RotateToGivenSlots(bool overridden)
    {
        if (rotors.Count > 0 && rotors[0] != null && !overridden)
        {
            firstRotation = rotors[0].LocalRotation;
        }

        if (_spins.Length < slotCount)
        {
            Array.Resize(ref _spins, slotCount);
        }

        if (targetAngles.Length < slotCount)
        {
            var grown = new float[slotCount];
            Array.Copy(targetAngles, grown, targetAngles.Length);
            targetAngles = grown;
        }

        if (slotCount == 0)
        {
            // Nothing turns, so nothing would ever stop: go straight to the end of the show.
            PostRotate();
            return;
        }

        for (int k = 0; k < slotCount; k++)
        {
            var rotor = Rotor(k);
            if (!overridden)
            {
                targetAngles[k] = (rotor != null ? rotor.index2come : 0) * 90f;
            }

            StopRoutine(_spins[k]);
            _spins[k] = StartRoutine(RotateSlotToAngleRoutine(k, targetAngles[k], stopDelayPerSlot * k, anticipation: !overridden, overridden));
        }
    }

    // One rotor: wait, wind up, spin for the common time plus its own stagger, turn forward onto its
    // face, swing past it and settle. Each counter adds the frame's time after that frame's angle is set.
    private IEnumerator RotateSlotToAngleRoutine(int k, float target, float stopDelay, bool anticipation, bool overridden)
    {
        var rotorT = rotors[k];
        var rotor = Rotor(k);
        yield return new WaitSeconds(startDelay);
        float angle = 0f;
        if (overridden)
        {
            var timers = Singleton<UtilityRoutines>.I;
            timers?.DelayedCall(refillAfterAdPeriod, ReactivateOverridenSlots);
        }

        float counter = 0f;
        if (anticipation)
        {
            while (counter < anticipationPeriod)
            {
                angle = -anticipationRotateAmplitude * Eval(anticipationRotateCurve, counter / anticipationPeriod);
                Turn(rotorT, angle);
                yield return null;
                counter += GameTime.DeltaTime;
            }
        }

        counter = 0f;
        while (counter < (overridden ? onOverrideRotatePeriod : rotatePeriod))
        {
            angle = (angle + (rotateSpeed * GameTime.DeltaTime)) % 360f;
            Turn(rotorT, angle);
            yield return null;
            counter += GameTime.DeltaTime;
        }

        counter = 0f;
        while (counter < stopDelay)
        {
            angle = (angle + (rotateSpeed * GameTime.DeltaTime)) % 360f;
            Turn(rotorT, angle);
            yield return null;
            counter += GameTime.DeltaTime;
        }

        // Always forward onto the face: a rotor just past its face goes round once more rather than snapping back.
        float start = angle;
        float difference = (target - angle) % 360f;
        if (difference < 0f)
        {
            difference += 360f;
        }

        float speed = rotateSpeed * 0.7f;
        float duration = speed > 0f ? difference / speed : 0f;
        counter = 0f;
        while (counter < duration)
        {
            angle = (start + (counter / duration * difference)) % 360f;
            Turn(rotorT, angle);
            yield return null;
            counter += GameTime.DeltaTime;
        }

        rotor?.sound?.Play();
        if (firstUse && !overridden)
        {
            rotor?.ActivateNewObject();
        }

        counter = 0f;
        while (counter < stopRotatePeriod)
        {
            angle = (target + (Eval(StopRotateCurve, counter / stopRotatePeriod) * stopOvershootAmplitude)) % 360f;
            Turn(rotorT, angle);
            yield return null;
            counter += GameTime.DeltaTime;
        }

        Turn(rotorT, target);
        rotor?.RotationFinished();
        yield return new WaitSeconds(delayAfterSlot);
        completedSlots++;
        if (completedSlots >= slotCount)
        {
            PostRotate();
        }
    }

    private void Turn(Transform? rotor, float angle)
    {
        if (rotor != null)
        {
            rotor.LocalRotation = firstRotation * Rotations.Euler(angle, 0f, 0f);
        }
    }

    private void ReactivateOverridenSlots()
    {
        if (IsDestroyed)
        {
            return;
        }

        for (int k = 0; k < slotCount; k++)
        {
            Rotor(k)?.SetFacesVisible(true);
        }
    }

    // ---------------- after the spin ----------------

    // The meshes of the target faces rise, the machine slides away, and the meshes are put down on the
    // columns. A spin that raises no mesh still ends the same way, so the grid always hears of it.
    private void PostRotate()
    {
        if (_postRotated)
        {
            return;
        }

        _postRotated = true;
        if (anim != null)
        {
            anim.Enabled = false;
        }

        var risen = new List<Transform>(slotCount);
        var parent = Transform.Parent;
        for (int k = 0; k < slotCount; k++)
        {
            var mesh = Rotor(k)?.TargetMesh();
            if (mesh == null)
            {
                continue;
            }

            mesh.SetParent(parent, true);
            Tweens.Move(mesh, mesh.Position + (Vector3.UnitY * iconsUpDistance), iconsUpPeriod);
            Tweens.Rotate(mesh, new Vector3(0f, 90f, 0f), iconsUpPeriod);
            var m = mesh;
            Tweens.Scale(mesh, 0.5f, iconsUpPeriod).OnComplete(() =>
            {
                if (m != null)
                {
                    Tweens.PunchScale(m, new Vector3(0.2f), 0.3f, 10, 1f);
                }
            });
            risen.Add(mesh);
        }

        var timers = Singleton<UtilityRoutines>.I;
        CustomDelegate slide = SlideAway;
        CustomDelegate put = () => PutModifierIcons(risen);
        if (timers != null)
        {
            timers.DelayedCall(iconsUpPeriod, slide);
            timers.DelayedCall(iconsUpPeriod + iconsUpAfterDelay, put);
        }
        else
        {
            slide();
            put();
        }
    }

    private void SlideAway()
    {
        if (IsDestroyed)
        {
            return;
        }

        var obj = SceneObject;
        Tweens.Move(Transform, Transform.Position + (Vector3.UnitX * 5f), 0.3f).OnComplete(() =>
        {
            if (obj != null)
            {
                obj.SetActive(false);
            }
        });
    }

    private void PutModifierIcons(List<Transform> meshes)
    {
        if (IsDestroyed)
        {
            return;
        }

        if (anim != null)
        {
            anim.Enabled = false;
        }

        if (meshes.Count == 0)
        {
            // No mesh to put down: reveal and report after the same put-down, punch and pause.
            UtilityRoutines.DelayedCallOrNow(iconsPutPeriod, RevealIcons);
            UtilityRoutines.DelayedCallOrNow(iconsPutPeriod + 0.3f + afterCompleteDelay, Report);
            return;
        }

        var sounds = SoundModule.Instance;
        for (int k = 0; k < meshes.Count; k++)
        {
            var mesh = meshes[k];
            if (mesh == null)
            {
                continue;
            }

            var p = mesh.Position;
            var to = new Vector3(p.X, 0.11f, p.Z - 0.11f);
            Tweens.Move(mesh, to, iconsPutPeriod).OnComplete(() => RevealIcons(meshes));
            sounds?.PlayClip(SoundModule.SoundPlayableType.SlotBuffPlace, 1f);
            var m = mesh;
            UtilityRoutines.DelayedCallOrNow(iconsPutPeriod, () =>
            {
                if (m == null)
                {
                    Report();
                    return;
                }

                Tweens.PunchScale(m, new Vector3(0.2f), 0.3f, 10, 1f).OnComplete(() => UtilityRoutines.DelayedCallOrNow(afterCompleteDelay, Report));
            });
        }
    }

    private void RevealIcons(List<Transform> meshes)
    {
        if (_revealed)
        {
            return;
        }

        for (int k = 0; k < meshes.Count; k++)
        {
            if (meshes[k] != null)
            {
                meshes[k].SceneObject.SetActive(false);
            }
        }

        RevealIcons();
    }

    private void RevealIcons()
    {
        if (_revealed)
        {
            return;
        }

        _revealed = true;
        for (int k = 0; k < rotorBehaviours.Count; k++)
        {
            rotorBehaviours[k]?.HideColumnSprite();
        }

        var controller = Singleton<ColumnModifierController>.I;
        if (isExtraMachine)
        {
            controller?.ActivateSecondIconParents();
        }
        else
        {
            controller?.ActivateIconParents();
        }
    }

    private void Report()
    {
        if (_reported)
        {
            return;
        }

        _reported = true;
        RevealIcons();
        var grid = Singleton<GridMerge>.I;
        if (isExtraMachine)
        {
            grid?.SecondBuffCompleted();
        }
        else
        {
            grid?.BuffCompleted();
        }
    }

    private LuckModifierRotor? Rotor(int k) => k >= 0 && k < rotorBehaviours.Count ? rotorBehaviours[k] : null;

    private SceneObject? MeshAt(int index) => index >= 0 && index < luckModifierMeshes.Count ? luckModifierMeshes[index] : null;

    // A remembered local position of a part, in world space.
    private static Vector3 WorldOf(Transform part, Vector3 local) => part.Parent != null ? part.Parent.TransformPoint(local) : local;

    private static int GridColumns() => Singleton<GridMerge>.I?.columnCount ?? 0;

    private static float Eval(AnimationCurve? curve, float u) => curve != null && curve.Keys.Count > 0 ? curve.Evaluate(u) : 0f;
}
