using Fletchline.Engine;

/// <summary>
/// What an enemy's hits and deaths run, made with the enemy while its scene loads: the handles its
/// flash, freeze tint, speed ramp and push-back run in, the flash, the freeze tint and the speed ramp as steps kept and started
/// again, the calls its death schedules and room for the arrows that stick in it. Every enemy of a level is new with its scene, so without
/// this its first hit and its death would make them in the middle of play.
/// <para>Most enemies take a few arrows; one hit by fan after fan, or shot at before it counts hits,
/// takes dozens (45 in the levels). Its own list holds the first eight; past that its arrows move to a
/// longer list from the game's spares, given back when they leave it, so the long lists are made once
/// in a game, not at every busy enemy's ninth arrow.</para>
/// </summary>
public abstract partial class EnemyBase
{
    private List<BulletInGame>? _ownStuckArrows;
    private LongArrowLists? _longArrowLists;
    private Routine? _flashHandle;
    private Routine? _speedHandle;
    private Routine? _pushBackHandle;
    private Routine? _freezeHandle;
    private FlashStep? _flashStep;
    private FreezeStep? _freezeStep;
    private SpeedStep? _speedStep;

    /// <summary>A push-back's handle is running: its body is still in use and a new one needs its own.</summary>
    protected bool PushBackRunning => _pushBackHandle is { IsRunning: true } || pushBackRoutine is { IsRunning: true };

    /// <summary>Readies the enemy's routines and death calls (see the type's remarks); from the creation step.</summary>
    private void PrepareSteps()
    {
        _flashHandle = PrepareRoutine();
        _speedHandle = PrepareRoutine();
        _pushBackHandle = PrepareRoutine();
        _freezeHandle = PrepareRoutine();
        _flashStep = new FlashStep(this);
        _freezeStep = new FreezeStep(this);
        _speedStep = new SpeedStep(this);
        _turnGrey = TurnGrey;
        _vanish = Vanish;
        _onVanished = OnVanished;
        _switchOff = SwitchOff;
        _destroySelf = DestroySelf;
        _passDie = Die;

        if (stuckArrows.Capacity < StuckArrowsAhead)
        {
            stuckArrows.Capacity = StuckArrowsAhead;
        }

        _ownStuckArrows = stuckArrows;
        _longArrowLists = LongArrowLists.OfCurrentGame();
    }

    private const int StuckArrowsAhead = 8;

    /// <summary>Keeps an arrow stuck in this enemy; a full list first moves its arrows to a longer one.</summary>
    protected void AddStuckArrow(BulletInGame arrow)
    {
        var list = stuckArrows;
        if (list.Count == list.Capacity && _longArrowLists is { } lists)
        {
            var longer = lists.Take(list.Capacity * 2);
            longer.AddRange(list);
            if (ReferenceEquals(list, _ownStuckArrows))
            {
                list.Clear();
            }
            else
            {
                lists.Give(list);
            }

            stuckArrows = longer;
        }

        stuckArrows.Add(arrow);
    }

    /// <summary>Empties the stuck arrows; a longer list goes back to the spares and the enemy's own comes back.</summary>
    private void ClearStuckArrows()
    {
        stuckArrows.Clear();
        if (_ownStuckArrows is { } own && !ReferenceEquals(stuckArrows, own))
        {
            _longArrowLists?.Give(stuckArrows);
            stuckArrows = own;
        }
    }

    protected override void OnDestroyed() => ClearStuckArrows();

    /// <summary>
    /// Stuck-arrow lists longer than an enemy's own, shared by the enemies of one game: a few of each
    /// length are made with the first enemy, more only when more busy enemies hold one at once than
    /// ever before.
    /// </summary>
    private sealed class LongArrowLists
    {
        private static readonly RuntimeLocal<LongArrowLists> Local = new();

        // Lengths 16, 32, 64 and 128, and how many of each are made ahead.
        private const int FirstLength = 16;
        private static readonly int[] Ahead = { 4, 2, 1, 0 };

        private readonly Stack<List<BulletInGame>>[] _spare = new Stack<List<BulletInGame>>[Ahead.Length];

        private LongArrowLists()
        {
            for (int i = 0; i < _spare.Length; i++)
            {
                _spare[i] = new Stack<List<BulletInGame>>(8);
                for (int k = 0; k < Ahead[i]; k++)
                {
                    _spare[i].Push(new List<BulletInGame>(FirstLength << i));
                }
            }
        }

        public static LongArrowLists? OfCurrentGame() =>
            EngineRuntime.Current is { } runtime ? Local.GetOrCreate(runtime, static () => new LongArrowLists()) : null;

        /// <summary>An empty list of at least <paramref name="length"/>: a spare one, or a new one.</summary>
        public List<BulletInGame> Take(int length)
        {
            int slot = Slot(length);
            if (slot >= _spare.Length)
            {
                return new List<BulletInGame>(length);
            }

            return _spare[slot].TryPop(out var list) ? list : new List<BulletInGame>(FirstLength << slot);
        }

        /// <summary>Takes a list back, emptied; one of a length it does not keep is left to go.</summary>
        public void Give(List<BulletInGame> list)
        {
            list.Clear();
            int slot = Slot(list.Capacity);
            if (slot < _spare.Length && list.Capacity == FirstLength << slot)
            {
                _spare[slot].Push(list);
            }
        }

        private static int Slot(int length) =>
            length <= FirstLength ? 0 : System.Numerics.BitOperations.Log2((uint)(length - 1)) + 1 - System.Numerics.BitOperations.Log2(FirstLength);
    }

    // The hit flash: the flash curve over the flash's length, one value a frame at the frame's end,
    // then the curve's end. The length and curve are read as it goes.
    private sealed class FlashStep(EnemyBase owner) : FrameEndSteps
    {
        protected override bool Step(float t)
        {
            float length = owner.flashEffectDuration;
            bool going = length > 0f && t <= length;
            owner.ApplyEffect(Amount(owner.flashEffectCurve, going ? t / length : 1f));
            return going;
        }
    }

    // The freeze tint: the freeze curve over the freeze's length, one value a frame at the frame's end,
    // then the curve's end, and the enemy walks at its own speed again. The length and curve are read
    // as it goes.
    private sealed class FreezeStep(EnemyBase owner) : FrameEndSteps
    {
        protected override bool Step(float t)
        {
            float length = owner.freezeEffectDuration;
            bool going = length > 0f && t <= length;
            owner.ApplyFreezeEffect(Amount(owner.freezeEffectCurve, going ? t / length : 1f));
            if (!going)
            {
                owner.freezeRoutine = null;
                owner.Unfreeze();
            }

            return going;
        }
    }

    // The walking speed ramp: from the range's start to its end over the ramp's length, one value a
    // frame at the frame's end, then the range's end.
    private sealed class SpeedStep(EnemyBase owner) : FrameEndSteps
    {
        protected override bool Step(float t)
        {
            var range = owner.speedRange;
            bool going = t <= owner.speedMaxDur;
            owner.currentSpeed = going ? range.X + (MathEx.Clamp01(t / owner.speedMaxDur) * (range.Y - range.X)) : range.Y;
            return going;
        }
    }
}
