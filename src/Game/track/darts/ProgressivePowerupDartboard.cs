using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A board beside the track that counts the arrows stuck in it toward <see cref="arrowCapasity"/>, shows
/// how many are still missing, swings on every hit and lays its arrows out in rings. Full, or ridden
/// through by the runner, it leaves its stand, rides a conveyor to its door holder and hands over its
/// whole count. The door holder is looked up when the board starts and again at delivery, since pieces
/// further down the track may not be built yet when it starts.
/// </summary>
public class ProgressivePowerupDartboard : Component, IStickable, IPlayerCollectable
{
    private const float PlaceDelay = 0.02f;

    public float arrowCapasity = 100f;
    public WorldText? countBoard;
    public SceneObject? hitParticle;
    public LocalParticlePool? hitParticlePool;
    public Transform? onCollectStartPositionReferance;
    public bool autofindDoorHolder = true;
    public ProgressedPowerupDoorHolder? progressedPowerupDoorHolder;

    [NonContent]
    public Transform? onCollectTargetPositionReferance;

    public float speedInConveyorBelt = 8f;
    public Transform? oscilationHubTrf;
    public Transform? targetMeshTrf;

    [NonContent]
    public int arrowCount;

    [NonContent]
    public bool collected;

    [NonContent]
    public List<Collider> colliders = new();

    [NonContent]
    public DartBoardMovement? dartBoardMovement;

    [NonContent]
    public List<BulletInGame> arrowsCollected = new();

    public Transform? maxDistanceReferance;
    public float maxDistanceFromCenter = 1f;

    /// <summary>The circle limit, squared (x² + z² of the reference's local position).</summary>
    [NonContent]
    public float maxSqrDistanceFromCenter;

    public float maxOscilationPositionAmplitude = 0.1f;
    public float maxOscilationRotationAmplitude = 30f;
    public float baseOscilationFrequency = 3f;
    public float oscilationDampingRatio = 0.1f;
    public float waveK;

    [NonContent]
    public bool isOscilating;

    [NonContent]
    public float oscilationElapsedTime;

    [NonContent]
    public Vector3 targetTrfPosition0;

    [NonContent]
    public Quaternion targetTrfRotation0 = Quaternion.Identity;

    [NonContent]
    public bool initialized;

    public bool usePredefinedOrder = true;
    public float radiussStep = 0.3f;
    public int arrowPerRadius = 6;

    [NonContent]
    public int orderedArrowCount;

    [NonContent]
    public bool isCompleted;

    [NonContent]
    public bool filledAll;

    public SceneObject? checkmark;

    [NonContent]
    public bool useHitParticlePool;

    private const float PunchTime = 0.3f;
    private const float TurnTime = 0.2f;
    private static readonly Quaternion StuckRotation = Rotations.Euler(-90f, 0f, 0f);

    // Stuck arrows still punching or turning into the board.
    private readonly List<ArrowReaction> _reactions = new();

    // Arrows stuck and not yet laid out: each waits its 0.02 s of game time.
    private readonly List<BulletInGame> _pending = new();
    private readonly List<float> _pendingSince = new();
    private bool _warnedNoHolder;

    /// <summary>The count display: the count text's parent object.</summary>
    private SceneObject? CountDisplay => countBoard != null && countBoard.Transform.Parent != null ? countBoard.Transform.Parent.SceneObject : null;

    protected override void OnCreate()
    {
        if (countBoard != null)
        {
            countBoard.SceneObject.SetActive(true);
        }

        if (Transform.ChildCount > 0)
        {
            oscilationHubTrf ??= Transform.GetChild(0);
            if (oscilationHubTrf.ChildCount > 0)
            {
                targetMeshTrf ??= oscilationHubTrf.GetChild(0);
            }
        }

        SceneObject.GetComponentsInChildren(colliders, true);
        dartBoardMovement = GetComponent<DartBoardMovement>();
        if (maxDistanceReferance != null)
        {
            var p = maxDistanceReferance.LocalPosition;
            maxSqrDistanceFromCenter = p.X * p.X + p.Z * p.Z;
        }

        if (targetMeshTrf != null)
        {
            targetTrfPosition0 = targetMeshTrf.LocalPosition;
        }

        if (oscilationHubTrf != null)
        {
            targetTrfRotation0 = oscilationHubTrf.LocalRotation;
        }

        if (hitParticlePool == null)
        {
            hitParticlePool = GetComponentInChildren<LocalParticlePool>(true);
        }

        useHitParticlePool = hitParticlePool != null;
        initialized = true;
        RefreshCount();
    }

    protected override void OnStart()
    {
        ResolveDoorHolder();
        if (checkmark == null)
        {
            checkmark = FindCheckmark(SceneObject, CountDisplay);
        }

        if (checkmark != null)
        {
            checkmark.SetActive(false);
        }

        var vars = GlobalDartVariables.Instance;
        if (vars != null)
        {
            usePredefinedOrder = vars.usePredefinedOrder;
            radiussStep = vars.radiussStep;
            arrowPerRadius = vars.arrowPerRadius;
        }
        else
        {
            Log.Error("No Global Dart Variables Component At Game Variables Object!");
            usePredefinedOrder = false;
        }

        ReadyRide();
        ReadyRoom();
    }

    // The arrows come in the run: the lists they go to have room for a full board (those that hold
    // arrows for a moment only, for a full board or a volley's worth, whichever is fewer).
    private const int MostArrowsAtOnce = 32;

    private void ReadyRoom()
    {
        int full = (int)Math.Clamp(MathF.Ceiling(arrowCapasity), 0f, 256f);
        int atOnce = Math.Min(full, MostArrowsAtOnce);
        arrowsCollected.EnsureCapacity(full);
        _pending.EnsureCapacity(atOnce);
        _pendingSince.EnsureCapacity(atOnce);
        _reactions.EnsureCapacity(atOnce);
    }

    /// <summary>
    /// The checkmark of a board or column group: the first <see cref="CheckObjectReference"/> among the
    /// active children, the count display switched on for the search when nothing is found at first.
    /// </summary>
    internal static SceneObject? FindCheckmark(SceneObject root, SceneObject? countDisplay)
    {
        var mark = root.GetComponentInChildren<CheckObjectReference>();
        if (mark == null && countDisplay != null && !countDisplay.ActiveSelf)
        {
            countDisplay.SetActive(true);
            mark = root.GetComponentInChildren<CheckObjectReference>();
            countDisplay.SetActive(false);
        }

        return mark != null ? mark.SceneObject : null;
    }

    /// <summary>The holder to deliver to: the scene's one when set, else the nearest at or ahead along z.</summary>
    internal static ProgressedPowerupDoorHolder? FindDoorHolder(ProgressedPowerupDoorHolder? current, bool autofind, Vector3 position)
    {
        var instance = ProgressedPowerupDoorHolder.Instance;
        var found = instance != null ? instance.GetRelatedDoorHolder(position) : null;
        if (found != null && autofind)
        {
            return found;
        }

        return current;
    }

    private void ResolveDoorHolder()
    {
        progressedPowerupDoorHolder = FindDoorHolder(progressedPowerupDoorHolder, autofindDoorHolder, Transform.Position);
        if (progressedPowerupDoorHolder != null)
        {
            onCollectTargetPositionReferance = progressedPowerupDoorHolder.Transform;
        }
    }

    private bool HasDoorHolder()
    {
        if (progressedPowerupDoorHolder == null || onCollectTargetPositionReferance == null)
        {
            ResolveDoorHolder();
        }

        if (progressedPowerupDoorHolder != null)
        {
            return true;
        }

        if (!_warnedNoHolder)
        {
            _warnedNoHolder = true;
            Log.Warning($"Dartboard '{PiecePath.Of(SceneObject)}': no triple door at or ahead of it; its arrows go nowhere");
        }

        return false;
    }

    // ---------------- IStickable ----------------

    public virtual IStickable.StickType GetStickType() => IStickable.StickType.Parent;

    public virtual void Stick(BulletInGame arrow, RigidBody? stuckRb, Vector3 stickPos, Vector3 stickNormal)
    {
        if (collected)
        {
            return;
        }

        arrowCount += 1;
        if (useHitParticlePool && hitParticlePool != null)
        {
            hitParticlePool.UseParticle();
        }
        else
        {
            PiecePath.Restart(hitParticle);
        }

        RefreshCount();
        if (arrowCount >= arrowCapasity && !isCompleted)
        {
            isCompleted = true;
            filledAll = true;
            if (checkmark != null)
            {
                checkmark.SetActive(true);
                if (countBoard != null)
                {
                    countBoard.SceneObject.SetActive(false);
                }
            }

            GetCollected();
        }

        arrowsCollected.Add(arrow);
        _pending.Add(arrow);
        _pendingSince.Add(GameTime.Time);
    }

    public virtual float GetBulletLifetime() => 1000f;

    public virtual bool ScaleDownOnDestroy() => true;

    // ---------------- frame ----------------

    protected override void OnUpdate()
    {
        for (int k = 0; k < _pending.Count; k++)
        {
            if (GameTime.Time - _pendingSince[k] < PlaceDelay - 1e-6f)
            {
                continue;
            }

            var arrow = _pending[k];
            _pending.RemoveAt(k);
            _pendingSince.RemoveAt(k);
            k--;
            Place(arrow);
        }

        if (isOscilating)
        {
            Swing(GameTime.DeltaTime);
        }

        if (_reactions.Count > 0)
        {
            StepReactions(GameTime.DeltaTime);
        }
    }

    private void Place(BulletInGame arrow)
    {
        if (arrow == null || targetMeshTrf == null || !arrowsCollected.Contains(arrow))
        {
            return;
        }

        var t = arrow.Transform;
        t.SetParent(targetMeshTrf, true);
        if (usePredefinedOrder)
        {
            t.LocalPosition = RingPosition(t.LocalPosition);
        }
        else
        {
            t.LocalPosition = CircleLimit(t.LocalPosition);
        }

        HitReaction(arrow);
    }

    /// <summary>
    /// The next arrow's place in the rings: the first at the centre, ring k (radius k × step) holding
    /// k × <see cref="arrowPerRadius"/> arrows, spaced evenly from the +x axis. The local height stays.
    /// </summary>
    public Vector3 RingPosition(Vector3 local)
    {
        int m = ++orderedArrowCount;
        if (m < 2 || arrowPerRadius <= 0)
        {
            return new Vector3(0f, local.Y, 0f);
        }

        int c = 0, s = 1, sPrev = 1;
        float r = 0f;
        while (s < m)
        {
            c += arrowPerRadius;
            sPrev = s;
            s += c;
            r += radiussStep;
        }

        int slot = m - sPrev;
        float theta = slot * 360f / c * (MathF.PI / 180f);
        return new Vector3(r * MathF.Cos(theta), local.Y, -r * MathF.Sin(theta));
    }

    /// <summary>An arrow beyond the circle limit is pulled in to <see cref="maxDistanceFromCenter"/>, keeping its height.</summary>
    public Vector3 CircleLimit(Vector3 local)
    {
        float sq = local.X * local.X + local.Z * local.Z;
        if (sq <= maxSqrDistanceFromCenter)
        {
            return local;
        }

        var flat = new Vector3(local.X, 0f, local.Z);
        float len = flat.Length();
        if (len < 0.00001f)
        {
            return new Vector3(0f, local.Y, 0f);
        }

        var p = flat / len * maxDistanceFromCenter;
        return new Vector3(p.X, local.Y, p.Z);
    }

    private void HitReaction(BulletInGame arrow)
    {
        if (!collected)
        {
            RestartSwing();
        }

        // The punches and the turn into the board are stepped here rather than by tweens: a board takes
        // many arrows, and a tween per punch would allocate on every hit.
        var t = arrow.Transform;
        _reactions.Add(new ArrowReaction { arrow = arrow, scale0 = t.LocalScale, rotation0 = t.LocalRotation });
    }

    /// <summary>One frame of the stuck arrows' punch (scale by 0.3, tilt by 30°, 0.3 s) and turn into the board (0.2 s).</summary>
    private void StepReactions(float dt)
    {
        for (int k = 0; k < _reactions.Count; k++)
        {
            var r = _reactions[k];
            if (r.arrow == null || r.arrow.IsInPool || r.arrow.Transform.Parent != targetMeshTrf)
            {
                _reactions.RemoveAt(k--);
                continue;
            }

            r.t += dt;
            var tr = r.arrow.Transform;
            if (r.t < PunchTime)
            {
                float e = Easing.Evaluate(Ease.OutQuad, r.t / PunchTime);
                tr.LocalScale = r.scale0 + new Vector3(0.3f) * PunchOffset(e, 10);
                tr.LocalRotation = Quaternion.Normalize(r.rotation0 * Rotations.AngleAxis(30f * PunchOffset(e, 20), Vector3.UnitX));
                _reactions[k] = r;
                continue;
            }

            tr.LocalScale = r.scale0;
            float u = MathEx.Clamp01((r.t - PunchTime) / TurnTime);
            tr.LocalRotation = Rotations.SlerpClamped(r.rotation0, StuckRotation, Easing.Evaluate(Ease.OutQuad, u));
            if (u >= 1f)
            {
                _reactions.RemoveAt(k--);
                continue;
            }

            _reactions[k] = r;
        }
    }

    // A punch's swing at eased progress k: half-sine swings, full height up to the first peak, then a
    // linear fade to rest (elasticity 1: the swings go as far past the start as before it).
    private static float PunchOffset(float k, int vibrato)
    {
        if (k <= 0f || k >= 1f)
        {
            return 0f;
        }

        float firstPeak = 0.5f / vibrato;
        float envelope = k <= firstPeak ? 1f : 1f - ((k - firstPeak) / (1f - firstPeak));
        return MathF.Sin(MathF.PI * vibrato * k) * envelope;
    }

    /// <summary>A hit early in a swing carries it on (a little back in time); a later one starts it afresh.</summary>
    public void RestartSwing()
    {
        oscilationElapsedTime = oscilationElapsedTime < 0.2f ? oscilationElapsedTime * 0.95f : 0f;
        isOscilating = true;
    }

    /// <summary>One frame of the damped swing of the mesh's height and the hub's tilt.</summary>
    public void Swing(float dt)
    {
        float t = oscilationElapsedTime + dt;
        oscilationElapsedTime = t;
        float w = 2f * MathF.PI * baseOscilationFrequency;
        float e = MathF.Exp(-oscilationDampingRatio * w * t);
        if (e < 0.01f)
        {
            EndSwing();
            return;
        }

        float wave = MathF.Sin(w * t + waveK);
        if (targetMeshTrf != null)
        {
            targetMeshTrf.LocalPosition = targetTrfPosition0 + new Vector3(0f, e * maxOscilationPositionAmplitude * wave, 0f);
        }

        if (oscilationHubTrf != null)
        {
            oscilationHubTrf.LocalRotation = targetTrfRotation0 * Rotations.AngleAxis(e * maxOscilationRotationAmplitude * wave, Vector3.UnitX);
        }
    }

    private void EndSwing()
    {
        isOscilating = false;
        oscilationElapsedTime = 0f;
        if (targetMeshTrf != null)
        {
            targetMeshTrf.LocalPosition = targetTrfPosition0;
        }

        if (oscilationHubTrf != null)
        {
            oscilationHubTrf.LocalRotation = targetTrfRotation0;
        }
    }

    private void RefreshCount()
    {
        if (countBoard != null)
        {
            float missing = MathF.Max(0f, arrowCapasity - arrowCount);

            // A whole count (every board's) takes the kept text of its number: the count changes with every arrow.
            countBoard.Text = missing < NumberText.KeptBelow && missing == MathF.Floor(missing)
                ? NumberText.Of((int)missing)
                : missing.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    // ---------------- collection ----------------

    /// <summary>The runner rode through the board, or it is full: it leaves for its door holder, once.</summary>
    public virtual void GetCollected()
    {
        if (collected)
        {
            return;
        }

        collected = true;
        if (!initialized)
        {
            return;
        }

        SoundModule.Instance?.PlayClip(SoundModule.SoundPlayableType.DartComplete, 1f);
        if (dartBoardMovement != null)
        {
            Destroy(dartBoardMovement);
            dartBoardMovement = null;
        }

        for (int k = 0; k < colliders.Count; k++)
        {
            if (colliders[k] != null)
            {
                colliders[k].Enabled = false;
            }
        }

        EndSwing();
        HasDoorHolder();
        _conveyor = ConveyorTime();
        var ride = _ride ??= new CompletionRide(this);
        ride.Punch = Tweens.PunchScale(Transform, new Vector3(0.3f), 0.3f, 0, 1f, ride.Punch).OnComplete(ride.LeaveStand);
    }

    private float _conveyor;
    private CompletionRide? _ride;

    // Readied when the board starts, so its one completion in the run makes no tweens and no calls.
    private void ReadyRide() => _ride ??= new CompletionRide(this);

    /// <summary>
    /// The completed board's ride, made ahead: the punch, the count's shrink, the step back and turn,
    /// the conveyor's jump, slide and flip, and the drop, each a spare run in place, and the calls
    /// between them.
    /// </summary>
    private sealed class CompletionRide
    {
        public readonly Action LeaveStand;
        public readonly Action HideDisplay;
        public readonly Action AfterTurn;
        public readonly Action AfterJump;
        public readonly Action AfterSlide;
        public readonly Action Deliver;
        public readonly Action AfterDrop;
        public PunchTween? Punch;
        public Vector3Tween? DisplayShrink;
        public Vector3Tween? StepBack;
        public RotationTween? Turn;
        public JumpTween? Jump;
        public FloatTween? Slide;
        public RotationTween? Flip;
        public FloatTween? Drop;
        public Vector3Tween? DropScale;
        public SceneObject? Display;
        public Transform? Mesh;
        public float EndZ;

        public CompletionRide(ProgressivePowerupDartboard board)
        {
            var t = board.Transform;
            LeaveStand = board.LeaveStand;
            HideDisplay = () => Display!.SetActive(false);
            AfterTurn = () =>
            {
                StepBack?.Complete();
                board.RideConveyor();
            };
            AfterJump = () =>
            {
                if (Mesh == null)
                {
                    return;
                }

                Slide = Tweens.MoveZ(Mesh, EndZ, board._conveyor, false, Slide).SetEase(Ease.OutQuad).OnComplete(AfterSlide);
            };
            AfterSlide = () =>
            {
                if (Mesh == null)
                {
                    return;
                }

                Flip = Tweens.Rotate(Mesh, new Vector3(180f, 90f, 0f), 0.3f, RotateMode.Fast, Flip).OnComplete(Deliver);
            };
            Deliver = board.Deliver;
            AfterDrop = () =>
            {
                if (!board.IsDestroyed)
                {
                    Destroy(board.SceneObject);
                }
            };
            Punch = Tweens.Spare(Tweens.PunchScale(t, Vector3.Zero, 0f, 0, 1f));
            DisplayShrink = Tweens.Spare(Tweens.Scale(t, Vector3.Zero, 0f));
            StepBack = Tweens.Spare(Tweens.Move(t, Vector3.Zero, 0f));
            Turn = Tweens.Spare(Tweens.LocalRotate(t, Vector3.Zero, 0f));
            Jump = Tweens.Spare(Tweens.Jump(t, Vector3.Zero, 0f, 1, 0f));
            Slide = Tweens.Spare(Tweens.MoveZ(t, 0f, 0f));
            Flip = Tweens.Spare(Tweens.Rotate(t, Vector3.Zero, 0f));
            Drop = Tweens.Spare(Tweens.MoveY(t, 0f, 0f));
            DropScale = Tweens.Spare(Tweens.Scale(t, Vector3.Zero, 0f));
        }
    }

    private float ConveyorTime()
    {
        if (onCollectTargetPositionReferance == null || targetMeshTrf == null || speedInConveyorBelt <= 0f)
        {
            return 0f;
        }

        return MathF.Max(0f, (onCollectTargetPositionReferance.Position.Z - targetMeshTrf.Position.Z) / speedInConveyorBelt);
    }

    private void LeaveStand()
    {
        if (IsDestroyed)
        {
            return;
        }

        var vars = GlobalDartVariables.Instance;
        float period = vars != null ? vars.postHitRotatePeriod : 0.3f;
        if (countBoard != null)
        {
            countBoard.SceneObject.SetActive(false);
        }

        var display = CountDisplay;
        if (display != null)
        {
            if (filledAll && checkmark != null)
            {
                display.Transform.SetParent(null, true);
                float delay = vars != null ? vars.numeratorScaleDownDelay : 0.3f;
                float duration = vars != null ? vars.numeratorScaleDownDuration : 0.3f;
                var ride = _ride ??= new CompletionRide(this);
                ride.Display = display;
                ride.DisplayShrink = Tweens.Scale(display.Transform, new Vector3(0.01f), duration, ride.DisplayShrink).SetDelay(delay).OnComplete(ride.HideDisplay);
            }
            else
            {
                display.SetActive(false);
            }
        }

        var shift = vars != null ? vars.postHitTranslation : new Vector3(0f, -0.5f, 0.5f);
        var steps = _ride ??= new CompletionRide(this);
        steps.StepBack = Tweens.Move(Transform, Transform.Position + shift, period, false, steps.StepBack).SetEase(Ease.OutBack);
        if (filledAll)
        {
            float angle = vars != null ? vars.postHitRotateAngle : 50f;
            var end = Rotations.ToEuler(Rotations.AngleAxis(angle, Vector3.UnitX) * Transform.LocalRotation);
            steps.Turn = Tweens.LocalRotate(Transform, end, period, RotateMode.Fast, steps.Turn).SetEase(Ease.InOutCirc).OnComplete(steps.AfterTurn);
        }
        else
        {
            RideConveyor();
        }
    }

    private void RideConveyor()
    {
        if (IsDestroyed || targetMeshTrf == null)
        {
            Deliver();
            return;
        }

        var vars = GlobalDartVariables.Instance;
        float jump = vars != null ? vars.onCompleteDartJumpAmount : 0.5f;
        var mesh = targetMeshTrf;
        var start = onCollectStartPositionReferance != null ? onCollectStartPositionReferance.Position : mesh.Position;
        var jumpTo = new Vector3(start.X, start.Y, mesh.Position.Z + 0.5f);
        var ride = _ride ??= new CompletionRide(this);
        ride.Mesh = mesh;
        ride.EndZ = onCollectTargetPositionReferance != null ? onCollectTargetPositionReferance.Position.Z : jumpTo.Z;
        ride.Jump = Tweens.Jump(mesh, jumpTo, jump, 1, 0.2f, false, ride.Jump).OnComplete(ride.AfterJump);
    }

    /// <summary>A delivered arrow leaves the board and goes back to its pool (kept hidden, it would be lost to it).</summary>
    internal static void HandBack(BulletInGame? arrow)
    {
        if (arrow == null)
        {
            return;
        }

        arrow.ReturnVisual();
        arrow.ReturnBullet();
    }

    private void Deliver()
    {
        if (IsDestroyed)
        {
            return;
        }

        for (int k = 0; k < arrowsCollected.Count; k++)
        {
            HandBack(arrowsCollected[k]);
        }

        _pending.Clear();
        _pendingSince.Clear();
        if (HasDoorHolder())
        {
            progressedPowerupDoorHolder!.LoadArrows(arrowCount);
        }

        var mesh = targetMeshTrf;
        if (mesh == null)
        {
            Destroy(SceneObject);
            return;
        }

        ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.CollectibleCollect, mesh.Position, mesh.Rotation, null);
        var ride = _ride ??= new CompletionRide(this);
        ride.Drop = Tweens.MoveY(mesh, mesh.Position.Y - 3f, 0.3f, false, ride.Drop);
        ride.DropScale = Tweens.Scale(mesh, new Vector3(0.3f), 0.3f, ride.DropScale).OnComplete(ride.AfterDrop);
    }

    private struct ArrowReaction
    {
        public BulletInGame arrow;
        public float t;
        public Vector3 scale0;
        public Quaternion rotation0;
    }
}
