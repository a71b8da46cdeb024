using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The dart-charged triple door: dartboards up the track deliver arrows, which load into a stack shown
/// as a row of up to <see cref="maxBigArrowCount"/> big arrows; each full third of the row unlocks the
/// next of three hidden doors (power-up pickups). Riding through one applies its power-up, sends its
/// third of the row to the runner, makes the other doors useless and collapses the set piece. The
/// first holder of a scene is <see cref="Instance"/> and keeps the list of all of them.
/// </summary>
public class ProgressedPowerupDoorHolder : Component
{
    public const string dartDoorLevelBoostData = "dart_door_level_boost";

    public int maxArrowStackCount = 50;
    public int arrowLoadPerSecond = 50;

    [NonContent]
    public int currentArrowCount;

    public int maxBigArrowCount = 12;
    public Transform? firstArrowPositionRef;
    public Transform? lastArrowPositionRef;
    public Transform? bigArrowPrefab;
    public SceneObject?[] doors2unlock = Array.Empty<SceneObject?>();
    public Animator? fillerHandAnimator;
    public UiImage? completenessFillOnGates;
    public ObjectSwitcherByLevel? objectSwitcher;
    public ProgressedPowerupArrowHeap? bigArrowHeap;

    [NonContent]
    public List<Transform> bigArrowModels = new();

    private readonly Stack<SceneObject> _arrowsAhead = new();
    private SceneObject? _arrowsHolder;
    private Action? _reorderRow;
    private Action? _afterMove;

    [NonContent]
    public float distanceBetweenArrows;

    [NonContent]
    public Vector3 arrowDistributionNormal;

    [NonContent]
    public bool isWorking = true;

    [NonContent]
    public int unlockedDoorCount;

    [NonContent]
    public int lastNeededBigArrow;

    [NonContent]
    public float currentChargeRatio;

    [NonContent]
    public bool firstPoleChanged;

    [NonContent]
    public List<PowerUpSingle> powerupSingles = new();

    [NonContent]
    public List<ProgressedPowerupDoorHolder> progressiveDoorHolders = new();

    public Transform?[] objects2HideAfterCollect = Array.Empty<Transform?>();
    public float collapseDelayAfterCollect = 0.4f;

    [NonContent]
    public List<int> takenBigArrowValues = new();

    [NonContent]
    public Routine? loadArrowRoutine;

    [NonContent]
    public int amount;

    [NonContent]
    public int arrowsBeforeLoad;

    [NonContent]
    public int arrowsPostLoad;

    public UiGradient? fillGradient;

    /// <summary>Level steps applied to this holder's doors (one per step, however many doors it has).</summary>
    [NonContent]
    public int doorLevel;

    private static readonly int FillHash = Animator.StringToHash("fill");

    private readonly List<WorldText?> _labels = new();
    private bool _inert;

    /// <summary>The first holder of the game scene; a destroyed one reads as none.</summary>
    public static ProgressedPowerupDoorHolder? Instance => Singleton<ProgressedPowerupDoorHolder>.Registered;

    /// <summary>A load error left the holder inert: it takes no arrows and shows no doors.</summary>
    [NonContent]
    public bool IsInert => _inert;

    /// <summary>Doors the holder's charge bar and level steps need.</summary>
    public const int DoorCount = 3;

    public static void ClearInstance()
    {
        var i = Instance;
        i?.progressiveDoorHolders.Clear();
        Singleton<ProgressedPowerupDoorHolder>.Register(null);
    }

    protected override void OnCreate()
    {
        var first = Instance;
        if (first == null)
        {
            Singleton<ProgressedPowerupDoorHolder>.Register(this);
            progressiveDoorHolders = new List<ProgressedPowerupDoorHolder>();
            first = this;
        }

        first.progressiveDoorHolders.Add(this);
        _inert = !Validate();
        if (!_inert)
        {
            CollectPickups();
        }
    }

    protected override void OnStart()
    {
        if (_inert)
        {
            isWorking = false;
            return;
        }

        if (firstArrowPositionRef != null && lastArrowPositionRef != null)
        {
            var span = lastArrowPositionRef.Position - firstArrowPositionRef.Position;
            distanceBetweenArrows = maxBigArrowCount > 1 ? span.Length() / (maxBigArrowCount - 1) : 0f;
            arrowDistributionNormal = MathEx.NormalizeSafe(span);
        }

        MakeArrowsAhead();
        _loadHandle ??= PrepareRoutine();
        _loadSteps ??= new LoadSteps(this);
        StartRoutine(CheckLoop());
        int upCount = Prefs.GetInt(dartDoorLevelBoostData, 0);
        for (int i = 0; i < powerupSingles.Count; i++)
        {
            int door = i;
            var pickup = powerupSingles[i];
            if (upCount > 0)
            {
                DoorLevelUp(pickup, _labels[i], upCount);
            }

            pickup.onCollectExtraFunction += () => OnGateCollect(door);
            doors2unlock[i]!.SetActive(false);

            // Shown again only when the door's arrows fill it, in the middle of play: the pickup's
            // physics is made now.
            PhysicsWorld.PrewarmHidden(doors2unlock[i]!);
        }

        if (upCount > 0)
        {
            RaiseDoorLevel(upCount);
        }

        SetFill();
    }

    // ---------------- set-up ----------------

    private bool Validate()
    {
        string? fault = null;
        if (doors2unlock.Length < DoorCount)
        {
            fault = $"field 'doors2unlock': {doors2unlock.Length} doors, {DoorCount} needed";
        }
        else
        {
            for (int i = 0; i < doors2unlock.Length && fault == null; i++)
            {
                if (doors2unlock[i] == null || DoorPickup(doors2unlock[i]!) == null)
                {
                    fault = $"field 'doors2unlock[{i}]': the door has no pickup at child 0 / child 2";
                }
            }
        }

        int pairs = objectSwitcher != null ? objectSwitcher.objects2switch.Count : 0;
        if (fault == null && pairs < doors2unlock.Length + 1)
        {
            fault = $"field 'objectSwitcher': {pairs} switcher pairs, {doors2unlock.Length + 1} needed";
        }

        if (fault == null && (firstArrowPositionRef == null || lastArrowPositionRef == null || bigArrowPrefab == null))
        {
            fault = "field 'bigArrowPrefab': the big arrow or an end of its row is unset";
        }

        if (fault == null)
        {
            return true;
        }

        Log.Error($"Triple door '{PiecePath.Of(SceneObject)}': {fault}; the door holder stays inert");
        return false;
    }

    private void CollectPickups()
    {
        for (int i = 0; i < doors2unlock.Length; i++)
        {
            var door = doors2unlock[i]!;
            powerupSingles.Add(DoorPickup(door)!);
            _labels.Add(door.GetComponentInChildren<WorldText>(true));
        }
    }

    private static PowerUpSingle? DoorPickup(SceneObject door)
    {
        var t = door.Transform;
        if (t.ChildCount == 0 || t.GetChild(0).ChildCount < 3)
        {
            return null;
        }

        return t.GetChild(0).GetChild(2).GetComponent<PowerUpSingle>();
    }

    /// <summary>Among all holders of the scene, the nearest one at or ahead of <paramref name="targetPosition"/> along z.</summary>
    public ProgressedPowerupDoorHolder? GetRelatedDoorHolder(Vector3 targetPosition)
    {
        ProgressedPowerupDoorHolder? best = null;
        float bestDz = 10000f;
        for (int k = 0; k < progressiveDoorHolders.Count; k++)
        {
            var h = progressiveDoorHolders[k];
            if (h == null)
            {
                continue;
            }

            float dz = h.Transform.Position.Z - targetPosition.Z;
            if (dz >= 0f && dz < bestDz)
            {
                bestDz = dz;
                best = h;
            }
        }

        return best;
    }

    // ---------------- deliveries ----------------

    /// <summary>A progressive board delivers its arrows: the whole heap shows, and they load into the stack.</summary>
    public void LoadArrows(int additiveAmount)
    {
        if (_inert)
        {
            return;
        }

        bigArrowHeap?.SpawnAllArrows();
        Load(additiveAmount);
    }

    /// <summary>A one-hit column board delivers its fixed amount: two heap arrows show.</summary>
    public void LoadLessArrows(int additiveAmount)
    {
        if (_inert)
        {
            return;
        }

        bigArrowHeap?.SpawnSomeArrows(2);
        Load(additiveAmount);
    }

    private void Load(int n)
    {
        StopRoutine(loadArrowRoutine);
        loadArrowRoutine = null;
        arrowsBeforeLoad = currentArrowCount;
        amount += n;
        arrowsPostLoad = currentArrowCount + amount;
        if (IsActiveAndEnabled)
        {
            loadArrowRoutine = StartRoutine((_loadSteps ??= new LoadSteps(this)).Begin(), _loadHandle ??= PrepareRoutine());
        }
    }

    // Every board delivered loads arrows: the load's steps, handle and wait are kept from load to load.
    private Routine? _loadHandle;
    private LoadSteps? _loadSteps;
    private readonly WaitSeconds _loadWait = new(0.1f);

    /// <summary>
    /// The load: a tenth of the arrows a second at once, then the same again every tenth of a second
    /// until the amount delivered is in.
    /// </summary>
    private sealed class LoadSteps(ProgressedPowerupDoorHolder owner) : IEnumerator
    {
        private int _perStep;

        // 0: begun; 1: waiting for the next tenth; 2: over.
        private int _state = 2;

        public object? Current => _state == 1 ? owner._loadWait : null;

        public LoadSteps Begin()
        {
            _state = 0;
            return this;
        }

        public bool MoveNext()
        {
            var h = owner;
            if (_state == 0)
            {
                _perStep = Math.Max(1, h.arrowLoadPerSecond / 10);
            }
            else if (_state != 1)
            {
                return false;
            }

            if (h.amount > 0)
            {
                int k = Math.Min(h.amount, _perStep);
                h.amount -= k;
                h.currentArrowCount += k;
                if (h.amount > 0)
                {
                    _state = 1;
                    return true;
                }
            }

            h.loadArrowRoutine = null;
            _state = 2;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private IEnumerator CheckLoop()
    {
        var wait = new WaitSeconds(0.1f);
        while (isWorking)
        {
            CheckBigArrowCount();
            yield return wait;
        }
    }

    /// <summary>Adds at most one big arrow when the stack calls for more than the row holds.</summary>
    public void CheckBigArrowCount()
    {
        float ratio = maxArrowStackCount > 0 ? MathF.Min((float)currentArrowCount / maxArrowStackCount, 1f) : 1f;
        int needed = (int)MathF.Floor(ratio * maxBigArrowCount);
        lastNeededBigArrow = needed;
        if (ratio > 0f && !firstPoleChanged)
        {
            firstPoleChanged = true;
            objectSwitcher?.ReplacePair(0);
        }

        int target = ratio > 0f && needed == 0 ? 1 : needed;
        if (bigArrowModels.Count >= target)
        {
            fillerHandAnimator?.SetBool(FillHash, false);
            return;
        }

        fillerHandAnimator?.SetBool(FillHash, true);
        int span = arrowsPostLoad - arrowsBeforeLoad;
        bigArrowHeap?.UseArrows(span != 0 ? (float)(currentArrowCount - arrowsBeforeLoad) / span : 1f);
        var first = firstArrowPositionRef!;
        var arrow = TakeArrowAhead(first) ?? Instantiate(bigArrowPrefab!.SceneObject, first.Position, first.Rotation);
        arrow.Transform.SetParent(first.Parent, true);
        arrow.Transform.LocalScale = first.LocalScale;
        arrow.SetActive(true);
        bigArrowModels.Add(arrow.Transform);
        _joinPunch = Tweens.PunchScale(arrow.Transform, new Vector3(-0.8f), 0.05f, 10, 1f, _joinPunch).OnComplete(_reorderRow ??= ReorderRow);
    }

    // The punch of the arrow joining the row, made again in place by the next one (they come a tenth of
    // a second apart, and a punch lasts half that).
    private PunchTween? _joinPunch;

    // The row's big arrows are cloned when the holder starts, hidden under a root object of their own,
    // rather than one by one in the middle of the run. One joining the row is put where a fresh clone
    // would appear and taken out to the root, so it is created and enabled there as that clone was.
    private void MakeArrowsAhead()
    {
        if (bigArrowPrefab == null || maxBigArrowCount <= 0)
        {
            return;
        }

        if (_arrowsHolder == null)
        {
            _arrowsHolder = new SceneObject(SceneObject.Name + " arrows");
            _arrowsHolder.SetActive(false);
        }

        for (int k = _arrowsAhead.Count; k < maxBigArrowCount; k++)
        {
            _arrowsAhead.Push(Instantiate(bigArrowPrefab.SceneObject, _arrowsHolder.Transform));
        }

        _moves.Capacity = Math.Max(_moves.Capacity, maxBigArrowCount);
        bigArrowModels.EnsureCapacity(maxBigArrowCount);

        // A spare move for each place of the row and one punch, so the row's first arrows make none.
        while (_moves.Count < maxBigArrowCount)
        {
            _moves.Add((null, Tweens.Spare(Tweens.Move(Transform, Vector3.Zero, 0f))));
        }

        _joinPunch ??= Tweens.Spare(Tweens.PunchScale(Transform, Vector3.Zero, 0f, 10, 1f));

        // The punch's end call that moves the row, and each move's end call: the row's first arrow
        // comes in the run.
        _reorderRow ??= ReorderRow;
        _afterMove ??= AfterMove;

        // The collect's ride and shrink of each arrow of the row and each object hidden after it: once
        // a level, in the run.
        _collapse ??= Collapse;
        takenBigArrowValues.EnsureCapacity(maxBigArrowCount);
        for (int k = 0; k < _doorPunches.Length; k++)
        {
            _doorPunches[k] ??= Tweens.Spare(Tweens.PunchScale(Transform, Vector3.Zero, 0f, 10, 1f));
        }

        int vanishes = maxBigArrowCount + objects2HideAfterCollect.Length;
        while (_vanishes.Count < vanishes)
        {
            _vanishes.Add(new Vanish(Transform));
        }
    }

    private CustomDelegate? _collapse;

    // Each door's punch as it opens, once a level.
    private readonly PunchTween?[] _doorPunches = new PunchTween?[DoorCount];
    private readonly List<Vanish> _vanishes = new();
    private int _vanishesUsed;

    // Made ahead for one object's exit, used once a level: a jump, a shrink and the call that hides
    // the object at the shrink's end. Past the ones made ahead, one is made then.
    private Vanish TakeVanish()
    {
        if (_vanishesUsed < _vanishes.Count)
        {
            return _vanishes[_vanishesUsed++];
        }

        return new Vanish(Transform);
    }

    private sealed class Vanish
    {
        private readonly Action _hide;
        private SceneObject? _obj;
        private JumpTween? _jump;
        private Vector3Tween? _scale;

        public Vanish(Transform host)
        {
            _hide = Hide;
            _jump = Tweens.Spare(Tweens.Jump(host, Vector3.Zero, 0f, 1, 0f));
            _scale = Tweens.Spare(Tweens.Scale(host, Vector3.Zero, 0f));
        }

        public void Jump(Transform t, Vector3 to, float height, float duration) => _jump = Tweens.Jump(t, to, height, 1, duration, false, _jump);

        public void Shrink(Transform t, float to, float duration)
        {
            _obj = t.SceneObject;
            _scale = Tweens.Scale(t, new Vector3(to), duration, _scale).OnComplete(_hide);
        }

        private void Hide() => _obj!.SetActive(false);
    }

    private SceneObject? TakeArrowAhead(Transform first)
    {
        while (_arrowsAhead.Count > 0)
        {
            var arrow = _arrowsAhead.Pop();
            if (arrow != null)
            {
                arrow.Transform.Position = first.Position;
                arrow.Transform.Rotation = first.Rotation;
                arrow.Transform.SetParent(null, true);
                return arrow;
            }
        }

        return null;
    }

    private void ReorderRow()
    {
        if (IsDestroyed || firstArrowPositionRef == null)
        {
            return;
        }

        int n = bigArrowModels.Count;
        for (int i = n - 1; i >= 0; i--)
        {
            currentChargeRatio = maxBigArrowCount > 0 ? (float)n / maxBigArrowCount : 1f;
            SetFill();
            var t = bigArrowModels[i];
            if (t == null)
            {
                continue;
            }

            var to = firstArrowPositionRef.Position + arrowDistributionNormal * distanceBetweenArrows * (n - 1 - i);
            SetMove(i, Tweens.Move(t, to, 0.03f, false, MoveSpare(i, t))).OnComplete(_afterMove ??= AfterMove);
        }
    }

    // Each row arrow's last move, made again in place by its next one once it is over: every arrow
    // added moves the whole row.
    private readonly List<(Transform? T, Vector3Tween? Move)> _moves = new();

    private Vector3Tween? MoveSpare(int i, Transform t) => i < _moves.Count && (_moves[i].T is null || ReferenceEquals(_moves[i].T, t)) ? _moves[i].Move : null;

    private Vector3Tween SetMove(int i, Vector3Tween move)
    {
        while (_moves.Count <= i)
        {
            _moves.Add(default);
        }

        _moves[i] = (bigArrowModels[i], move);
        return move;
    }

    private void AfterMove()
    {
        if (IsDestroyed)
        {
            return;
        }

        UnlockDoors();
        SetFill();
    }

    private void UnlockDoors()
    {
        int open = maxBigArrowCount > 0 ? (int)MathF.Floor((float)bigArrowModels.Count / maxBigArrowCount * DoorCount) : DoorCount;
        while (unlockedDoorCount < open && unlockedDoorCount < doors2unlock.Length)
        {
            var door = doors2unlock[unlockedDoorCount];
            if (door != null)
            {
                door.SetActive(true);
                var spare = unlockedDoorCount < _doorPunches.Length ? _doorPunches[unlockedDoorCount] : null;
                var punch = Tweens.PunchScale(door.Transform, new Vector3(-0.5f), 0.2f, 10, 1f, spare);
                if (unlockedDoorCount < _doorPunches.Length)
                {
                    _doorPunches[unlockedDoorCount] = punch;
                }
            }

            unlockedDoorCount += 1;
            objectSwitcher?.ReplacePair(unlockedDoorCount);
        }
    }

    private void SetFill()
    {
        if (completenessFillOnGates != null)
        {
            completenessFillOnGates.FillAmount = currentChargeRatio;
        }
    }

    // ---------------- doors ----------------

    /// <summary>The runner rode through door <paramref name="doorIndex"/> (its power-up is already applied).</summary>
    public void OnGateCollect(int doorIndex)
    {
        for (int j = 0; j < powerupSingles.Count; j++)
        {
            if (j != doorIndex && powerupSingles[j] != null)
            {
                powerupSingles[j].collectible = false;
            }
        }

        int q = maxBigArrowCount / DoorCount;
        int n = bigArrowModels.Count;
        var collect = Singleton<PlayerCollect>.I;
        for (int i = n - (doorIndex + 1) * q; i <= n - doorIndex * q - 1; i++)
        {
            if (i < 0 || i >= n)
            {
                continue;
            }

            takenBigArrowValues.Add(i);
            var t = bigArrowModels[i];
            if (t == null)
            {
                continue;
            }

            var to = collect != null ? collect.Transform.Position : t.Position;
            var vanish = TakeVanish();
            vanish.Jump(t, to, 2.5f, 0.4f);
            vanish.Shrink(t, 0.2f, 0.4f);
        }

        UtilityRoutines.DelayedCallOrNow(collapseDelayAfterCollect, _collapse ??= Collapse);
    }

    private void Collapse()
    {
        if (IsDestroyed)
        {
            return;
        }

        for (int k = 0; k < objects2HideAfterCollect.Length; k++)
        {
            ShrinkAway(objects2HideAfterCollect[k]);
        }

        if (completenessFillOnGates != null && completenessFillOnGates.Transform.Parent != null)
        {
            completenessFillOnGates.Transform.Parent.SceneObject.SetActive(false);
        }

        for (int i = 0; i < bigArrowModels.Count; i++)
        {
            var t = bigArrowModels[i];
            if (t != null && !takenBigArrowValues.Contains(i) && t.SceneObject.ActiveSelf)
            {
                ShrinkAway(t);
            }
        }
    }

    private void ShrinkAway(Transform? t)
    {
        if (t == null)
        {
            return;
        }

        TakeVanish().Shrink(t, 0.05f, 0.3f);
    }

    /// <summary>The rewarded door offer: one level step on every door of every holder of the scene.</summary>
    public void UpgradeDoorsInLevel()
    {
        var list = (Instance ?? this).progressiveDoorHolders;
        for (int k = 0; k < list.Count; k++)
        {
            var h = list[k];
            if (h == null || h._inert)
            {
                continue;
            }

            for (int i = 0; i < h.powerupSingles.Count; i++)
            {
                DoorLevelUp(h.powerupSingles[i], h._labels[i], 1);
            }

            h.RaiseDoorLevel(1);
        }
    }

    /// <summary>Raises a door's arrow count <paramref name="upCount"/> steps (X4 to X9); other kinds stay.</summary>
    public static void DoorLevelUp(PowerUpSingle? pickup, WorldText? label, int upCount)
    {
        if (pickup == null)
        {
            return;
        }

        for (int s = 0; s < upCount; s++)
        {
            string? text;
            switch (pickup.CurrentType)
            {
                case PowerUpSingle.PowerUpType.X4: pickup.CurrentType = PowerUpSingle.PowerUpType.X5; text = "PENTA"; break;
                case PowerUpSingle.PowerUpType.X5: pickup.CurrentType = PowerUpSingle.PowerUpType.X6; text = "HEXA"; break;
                case PowerUpSingle.PowerUpType.X6: pickup.CurrentType = PowerUpSingle.PowerUpType.X7; text = "HEPTA"; break;
                case PowerUpSingle.PowerUpType.X7: pickup.CurrentType = PowerUpSingle.PowerUpType.X8; text = "OKTA"; break;
                case PowerUpSingle.PowerUpType.X8: pickup.CurrentType = PowerUpSingle.PowerUpType.X9; text = "NONA"; break;
                default: text = null; break;
            }

            if (text != null && label != null)
            {
                label.Text = text;
            }
        }
    }

    /// <summary>Counts level steps on this holder and recolours the charge bar after the first and the second.</summary>
    private void RaiseDoorLevel(int steps)
    {
        var settings = TripleDoorUpgradeSettings.Instance;
        for (int s = 0; s < steps; s++)
        {
            doorLevel += 1;
            if (fillGradient == null || settings == null)
            {
                continue;
            }

            if (doorLevel == 1)
            {
                fillGradient.Color1 = settings.fillGradientColor1;
                fillGradient.Color2 = settings.fillGradientColor2;
            }
            else if (doorLevel == 2)
            {
                fillGradient.Color1 = settings.fillGradientColor1Son;
                fillGradient.Color2 = settings.fillGradientColor2Son;
            }
        }
    }
}
