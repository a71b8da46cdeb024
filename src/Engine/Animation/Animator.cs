using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// Plays named states and holds named parameters for the pose drivers (<see cref="PoseDriver"/>)
/// on its object and below it. Each frame, after the routines, the animation system advances
/// every enabled animator by the frame's time (scaled unless <see cref="UseUnscaledTime"/>) times
/// <see cref="Speed"/>, moves its cross-fade on, fires its <see cref="Transitions"/>, and has its
/// drivers pose their transforms from the blended states.
///
/// <para>States exist when a driver describes them; a state no driver knows is logged once per
/// object and state name and ignored. <see cref="Play(string, float)"/> switches at once and always
/// starts the state again; <see cref="CrossFade(string, float, float)"/> fades the new state in over
/// fixed seconds while the earlier ones fade out (their weights always sum to 1). A cross-fade to
/// the state that is already the fade's destination is ignored; a cross-fade to the current state
/// otherwise starts it again, blending from its running copy.</para>
///
/// <para>Parameters are made by their first write. Triggers stay set until the next animator
/// update: a transition that reacts consumes its trigger there, and a trigger nobody used is
/// cleared at the end of that update. A disabled animator does not advance and its drivers keep
/// the last pose, so bones can be handed to physics by switching the animator off.</para>
/// </summary>
public sealed class Animator : Component
{
    /// <summary>States blending at once; a fade started while this many play drops the faintest.</summary>
    public const int MaxActiveStates = 4;

    private static readonly Dictionary<int, string> HashNames = new();
    private static readonly object HashGate = new();

    private readonly Dictionary<int, Parameter> _parameters = new();
    private readonly List<int> _setTriggers = new();
    private readonly Slot[] _slots = new Slot[MaxActiveStates];
    // Sized with the animator: a character's drivers are first looked for at its first play or
    // cross-fade, often in the middle of a run, and grew both lists then.
    private readonly List<PoseDriver> _drivers = new(4);
    private readonly List<PoseDriver> _scan = new(4);
    private readonly HashSet<int> _reportedUnknown = new();
    private int _slotCount;
    private float _fadeDuration;
    private float _fadeElapsed;
    private bool _inTransition;
    private bool _driversDirty = true;
    private bool _defaultPlayed;

    /// <summary>Multiplies the time the animator advances by; 0 freezes states and fades alike.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Advance on real time, ignoring the time scale (interface animators).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Played when the animator is first enabled with no state chosen yet; empty for none.</summary>
    public string DefaultState { get; set; } = "";

    /// <summary>Parameter rules that cross-fade to a state; see <see cref="AnimatorTransition"/>.</summary>
    public List<AnimatorTransition> Transitions { get; set; } = new();

    /// <summary>The state played or faded to last, or 0 when none.</summary>
    public int CurrentStateHash => _slotCount > 0 ? _slots[_slotCount - 1].Hash : 0;

    /// <summary>The name of <see cref="CurrentStateHash"/>, or "" when none.</summary>
    public string CurrentStateName => _slotCount > 0 ? NameOfHash(_slots[_slotCount - 1].Hash) : "";

    /// <summary>Time over length of the current state (the integer part counts loops).</summary>
    public float NormalizedTime => _slotCount > 0 ? State(_slotCount - 1).NormalizedTime : 0f;

    /// <summary>True while a cross-fade runs.</summary>
    public bool IsInTransition => _inTransition;

    /// <summary>Progress of the running cross-fade, 0..1 (1 when none runs).</summary>
    public float TransitionProgress => _inTransition && _fadeDuration > 0f ? MathEx.Clamp01(_fadeElapsed / _fadeDuration) : 1f;

    /// <summary>
    /// The velocity the playing states move the character's root at, in this object's local space
    /// (+Z forward), gathered from the drivers at the last update; zero while the animator is off.
    /// </summary>
    public Vector3 RootVelocity { get; private set; }

    /// <summary>How many states are playing (more than one during a cross-fade).</summary>
    public int ActiveStateCount => _slotCount;

    /// <summary>A playing state, oldest first; the last one is the current state.</summary>
    public AnimatorStateWeight State(int index)
    {
        if ((uint)index >= (uint)_slotCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        ref readonly var s = ref _slots[index];
        return new AnimatorStateWeight(s.Hash, s.Time, s.Length, s.Loop, s.Weight);
    }

    /// <summary>The summed blend weight of every playing copy of a state (0 when it is not playing).</summary>
    public float GetStateWeight(string stateName) => GetStateWeight(StringToHash(stateName));

    public float GetStateWeight(int stateHash)
    {
        float w = 0f;
        for (int i = 0; i < _slotCount; i++)
        {
            if (_slots[i].Hash == stateHash)
            {
                w += _slots[i].Weight;
            }
        }

        return w;
    }

    /// <summary>Whether <paramref name="stateName"/> is the current state.</summary>
    public bool IsPlaying(string stateName) => _slotCount > 0 && _slots[_slotCount - 1].Hash == StringToHash(stateName);

    // ---------------- hashes ----------------

    /// <summary>
    /// A stable hash of a state or parameter name (the same in every run). The name is remembered
    /// so hashes can be shown in logs and <see cref="CurrentStateName"/>.
    /// </summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint h = 2166136261;
        for (int i = 0; i < name.Length; i++)
        {
            h ^= name[i];
            h *= 16777619;
        }

        int hash = unchecked((int)h);
        lock (HashGate)
        {
            HashNames.TryAdd(hash, name);
        }

        return hash;
    }

    /// <summary>The name a hash was made from, or "#hash" when it was never seen.</summary>
    public static string NameOfHash(int hash)
    {
        lock (HashGate)
        {
            if (HashNames.TryGetValue(hash, out var name))
            {
                return name;
            }
        }

        return "#" + hash.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // ---------------- parameters ----------------

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public void SetFloat(int hash, float value) => _parameters[hash] = new Parameter(AnimatorParameterKind.Float, value, (int)value, value != 0f);

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public float GetFloat(int hash) => _parameters.TryGetValue(hash, out var p) ? p.Float : 0f;

    public void SetInt(string name, int value) => SetInt(StringToHash(name), value);

    public void SetInt(int hash, int value) => _parameters[hash] = new Parameter(AnimatorParameterKind.Int, value, value, value != 0);

    public int GetInt(string name) => GetInt(StringToHash(name));

    public int GetInt(int hash) => _parameters.TryGetValue(hash, out var p) ? p.Int : 0;

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public void SetBool(int hash, bool value) => _parameters[hash] = new Parameter(AnimatorParameterKind.Bool, value ? 1f : 0f, value ? 1 : 0, value);

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public bool GetBool(int hash) => _parameters.TryGetValue(hash, out var p) && p.Bool;

    /// <summary>Sets a trigger until the next animator update (see the class notes).</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void SetTrigger(int hash)
    {
        _parameters[hash] = new Parameter(AnimatorParameterKind.Trigger, 1f, 1, true);
        if (!_setTriggers.Contains(hash))
        {
            _setTriggers.Add(hash);
        }
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int hash)
    {
        if (_parameters.TryGetValue(hash, out var p) && p.Kind == AnimatorParameterKind.Trigger)
        {
            _parameters[hash] = new Parameter(AnimatorParameterKind.Trigger, 0f, 0, false);
        }

        _setTriggers.Remove(hash);
    }

    /// <summary>Whether a trigger is set now.</summary>
    public bool GetTrigger(string name) => GetBool(StringToHash(name));

    /// <summary>Reads and clears a trigger: true when it was set (for drivers that react to one themselves).</summary>
    public bool ConsumeTrigger(int hash)
    {
        if (_parameters.TryGetValue(hash, out var p) && p.Kind == AnimatorParameterKind.Trigger && p.Bool)
        {
            ResetTrigger(hash);
            return true;
        }

        return false;
    }

    /// <summary>Whether a parameter of that name was ever written.</summary>
    public bool HasParameter(string name) => _parameters.ContainsKey(StringToHash(name));

    public bool HasParameter(int hash) => _parameters.ContainsKey(hash);

    /// <summary>The kind a parameter was last written as; false when it does not exist.</summary>
    public bool TryGetParameterKind(string name, out AnimatorParameterKind kind)
    {
        if (_parameters.TryGetValue(StringToHash(name), out var p))
        {
            kind = p.Kind;
            return true;
        }

        kind = default;
        return false;
    }

    // ---------------- states ----------------

    /// <summary>Switches to a state at once, from <paramref name="normalizedTime"/> of its length; always restarts it.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => Play(StringToHash(stateName), normalizedTime);

    public void Play(int stateHash, float normalizedTime = 0f)
    {
        if (!Describe(stateHash, out float length, out bool loop))
        {
            return;
        }

        _slotCount = 1;
        _slots[0] = new Slot(stateHash, StartTime(normalizedTime, length), length, loop, 1f);
        _inTransition = false;
        _fadeElapsed = 0f;
        _fadeDuration = 0f;
        _defaultPlayed = true;
    }

    /// <summary>Fades to a state over <paramref name="seconds"/> (fixed time; 0 or less plays at once).</summary>
    public void CrossFade(string stateName, float seconds, float normalizedTimeOffset = 0f) =>
        CrossFade(StringToHash(stateName), seconds, normalizedTimeOffset);

    public void CrossFade(int stateHash, float seconds, float normalizedTimeOffset = 0f)
    {
        if (!Describe(stateHash, out float length, out bool loop))
        {
            return;
        }

        StartFade(stateHash, length, loop, seconds, normalizedTimeOffset);
    }

    /// <summary>Fades to a state over a share of that state's own length (0.2 = a fifth of it).</summary>
    public void CrossFadeNormalized(string stateName, float share, float normalizedTimeOffset = 0f) =>
        CrossFadeNormalized(StringToHash(stateName), share, normalizedTimeOffset);

    public void CrossFadeNormalized(int stateHash, float share, float normalizedTimeOffset = 0f)
    {
        if (!Describe(stateHash, out float length, out bool loop))
        {
            return;
        }

        StartFade(stateHash, length, loop, share * length, normalizedTimeOffset);
    }

    /// <summary>Whether some driver of this animator knows the state (without logging).</summary>
    public bool HasState(string stateName) => HasState(StringToHash(stateName));

    public bool HasState(int stateHash) => TryDescribe(stateHash, out _, out _);

    private void StartFade(int hash, float length, bool loop, float seconds, float offset)
    {
        _defaultPlayed = true;
        if (seconds <= 0f || _slotCount == 0)
        {
            Play(hash, offset);
            return;
        }

        if (_inTransition && _slots[_slotCount - 1].Hash == hash)
        {
            return;
        }

        if (_slotCount == MaxActiveStates)
        {
            int faintest = 0;
            for (int i = 1; i < _slotCount; i++)
            {
                if (_slots[i].Weight < _slots[faintest].Weight)
                {
                    faintest = i;
                }
            }

            RemoveSlot(faintest);
            Renormalise();
        }

        for (int i = 0; i < _slotCount; i++)
        {
            _slots[i].StartWeight = _slots[i].Weight;
        }

        _slots[_slotCount++] = new Slot(hash, StartTime(offset, length), length, loop, 0f);
        _inTransition = true;
        _fadeDuration = seconds;
        _fadeElapsed = 0f;
    }

    private static float StartTime(float normalizedTime, float length) =>
        float.IsFinite(normalizedTime) ? MathF.Max(0f, normalizedTime) * length : 0f;

    private void RemoveSlot(int index)
    {
        for (int i = index; i < _slotCount - 1; i++)
        {
            _slots[i] = _slots[i + 1];
        }

        _slotCount--;
    }

    private void Renormalise()
    {
        float sum = 0f;
        for (int i = 0; i < _slotCount; i++)
        {
            sum += _slots[i].Weight;
        }

        if (sum <= 0f)
        {
            return;
        }

        for (int i = 0; i < _slotCount; i++)
        {
            _slots[i].Weight /= sum;
        }
    }

    private bool Describe(int hash, out float length, out bool loop)
    {
        if (TryDescribe(hash, out length, out loop))
        {
            return true;
        }

        if (!_reportedUnknown.Add(hash))
        {
            return false;
        }

        string name = NameOfHash(hash);
        string owner = SceneObjectOrNull?.Name ?? "(detached)";
        Log.Once($"animator-state:{owner}:{name}", LogLevel.Warning, $"Animator on '{owner}' has no state '{name}'; ignored");
        return false;
    }

    private bool TryDescribe(int hash, out float length, out bool loop)
    {
        EnsureDrivers();
        for (int i = 0; i < _drivers.Count; i++)
        {
            var d = _drivers[i];
            if (!d.IsDestroyed && d.TryDescribeState(hash, out length, out loop))
            {
                length = length > 0f ? length : 1f;
                return true;
            }
        }

        length = 1f;
        loop = false;
        return false;
    }

    // ---------------- drivers ----------------

    /// <summary>Gather the pose drivers again before the next use.</summary>
    public void MarkDriversDirty() => _driversDirty = true;

    private void EnsureDrivers()
    {
        if (!_driversDirty || SceneObjectOrNull is null)
        {
            return;
        }

        _driversDirty = false;
        _drivers.Clear();
        _reportedUnknown.Clear();
        SceneObject.GetComponentsInChildren(_scan, includeInactive: true);
        for (int i = 0; i < _scan.Count; i++)
        {
            var d = _scan[i];
            if (!d.IsDestroyed && ReferenceEquals(d.ResolveAnimator(), this))
            {
                _drivers.Add(d);
            }
        }

        _scan.Clear();
    }

    // ---------------- lifecycle and update ----------------

    protected internal override void OnEnable()
    {
        SceneObject.Runtime.Systems.GetOrAdd<AnimationSystem>().Add(this);

        // Drivers added after the animator are only known by the first update; try quietly now.
        if (!_defaultPlayed && _slotCount == 0 && !string.IsNullOrEmpty(DefaultState) && HasState(DefaultState))
        {
            Play(DefaultState);
        }
    }

    protected internal override void OnDisable()
    {
        RootVelocity = Vector3.Zero;
        SceneObject.Runtime.Systems.Get<AnimationSystem>()?.Remove(this);
    }

    /// <summary>Adds a driver's share of the root motion during <see cref="PoseDriver.ApplyPose"/>.</summary>
    public void AddRootVelocity(Vector3 localVelocity)
    {
        if (float.IsFinite(localVelocity.X + localVelocity.Y + localVelocity.Z))
        {
            RootVelocity += localVelocity;
        }
    }

    /// <summary>
    /// Advances the animator by <paramref name="deltaTime"/> seconds of game time (before
    /// <see cref="Speed"/>) and poses its drivers. The animation system calls this every frame;
    /// call it yourself only for an animator you drive by hand.
    /// </summary>
    public void Advance(float deltaTime)
    {
        if (!_defaultPlayed && _slotCount == 0 && !string.IsNullOrEmpty(DefaultState))
        {
            _defaultPlayed = true;
            Play(DefaultState);
        }

        float dt = deltaTime * Speed;
        if (!float.IsFinite(dt) || dt < 0f)
        {
            dt = 0f;
        }

        for (int i = 0; i < _slotCount; i++)
        {
            _slots[i].Time += dt;
        }

        if (_inTransition)
        {
            _fadeElapsed += dt;
            float p = _fadeDuration > 0f ? MathEx.Clamp01(_fadeElapsed / _fadeDuration) : 1f;
            if (p > 0.99999f)
            {
                // Summed frame times fall a hair short of the duration; do not leave a sliver of a fade.
                p = 1f;
            }

            int last = _slotCount - 1;
            for (int i = 0; i < last; i++)
            {
                _slots[i].Weight = _slots[i].StartWeight * (1f - p);
            }

            _slots[last].Weight = _slots[last].StartWeight + ((1f - _slots[last].StartWeight) * p);
            if (p >= 1f)
            {
                _slots[0] = _slots[last];
                _slots[0].Weight = 1f;
                _slotCount = 1;
                _inTransition = false;
            }
        }

        FireTransitions();
        ClearUnusedTriggers();

        EnsureDrivers();
        RootVelocity = Vector3.Zero;
        for (int i = 0; i < _drivers.Count; i++)
        {
            var d = _drivers[i];
            if (d.IsActiveAndEnabled)
            {
                try
                {
                    d.ApplyPose(this, dt);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"{d.GetType().Name}.ApplyPose on '{d.Name}'");
                }
            }
        }
    }

    private void FireTransitions()
    {
        var rules = Transitions;
        for (int i = 0; i < rules.Count; i++)
        {
            var r = rules[i];
            if (r is null || string.IsNullOrEmpty(r.State) || string.IsNullOrEmpty(r.Parameter))
            {
                continue;
            }

            if (!string.IsNullOrEmpty(r.FromState) && CurrentStateHash != StringToHash(r.FromState))
            {
                continue;
            }

            int param = StringToHash(r.Parameter);
            int target = StringToHash(r.State);
            bool fire;
            if (r.Condition == AnimatorCondition.Trigger)
            {
                fire = ConsumeTrigger(param);
            }
            else
            {
                _parameters.TryGetValue(param, out var p);
                bool met = r.Condition switch
                {
                    AnimatorCondition.IsTrue => p.Bool,
                    AnimatorCondition.IsFalse => !p.Bool,
                    AnimatorCondition.Greater => Value(p) > r.Threshold,
                    AnimatorCondition.Less => Value(p) < r.Threshold,
                    _ => false,
                };
                fire = met && CurrentStateHash != target;
            }

            if (fire)
            {
                CrossFade(target, r.Duration);
                return;
            }
        }
    }

    private static float Value(in Parameter p) => p.Kind == AnimatorParameterKind.Int ? p.Int : p.Float;

    private void ClearUnusedTriggers()
    {
        for (int i = 0; i < _setTriggers.Count; i++)
        {
            int hash = _setTriggers[i];
            if (_parameters.TryGetValue(hash, out var p) && p.Kind == AnimatorParameterKind.Trigger)
            {
                _parameters[hash] = new Parameter(AnimatorParameterKind.Trigger, 0f, 0, false);
            }
        }

        _setTriggers.Clear();
    }

    private readonly record struct Parameter(AnimatorParameterKind Kind, float Float, int Int, bool Bool);

    private struct Slot
    {
        public int Hash;
        public float Time;
        public float Length;
        public bool Loop;
        public float Weight;
        public float StartWeight;

        public Slot(int hash, float time, float length, bool loop, float weight)
        {
            Hash = hash;
            Time = time;
            Length = length;
            Loop = loop;
            Weight = weight;
            StartWeight = weight;
        }
    }
}
