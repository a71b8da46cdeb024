using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The conveyor of a group of one-hit columns: a taken board jumps onto it, rides to the door holder
/// and hands over <see cref="amountPerBoard"/> arrows. Once two columns are empty, the hop in front of
/// them goes.
/// </summary>
public class OneHitDartsHolder : Component
{
    [NonContent]
    public Transform? onCollectTargetPositionReferance;

    public Transform? onCollectStartPositionReferance;
    public ProgressedPowerupDoorHolder? progressedPowerupDoorHolder;

    [NonContent]
    public bool isCompleted;

    public SceneObject? checkmark;
    public float speedInConveyorBelt = 8f;
    public int amountPerBoard = 10;
    public bool autofindDoorHolder = true;
    public float startPositionYOffset = 1.5f;
    public float jumpToBantDuration = 0.4f;
    public SceneObject? hopTrigger;

    [NonContent]
    public int completedCount;

    private bool _warnedNoHolder;

    protected override void OnStart()
    {
        ResolveDoorHolder();
        if (checkmark == null)
        {
            checkmark = ProgressivePowerupDartboard.FindCheckmark(SceneObject, null);
        }

        if (checkmark != null)
        {
            checkmark.SetActive(false);
        }
    }

    private void ResolveDoorHolder()
    {
        progressedPowerupDoorHolder = ProgressivePowerupDartboard.FindDoorHolder(progressedPowerupDoorHolder, autofindDoorHolder, Transform.Position);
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
            Log.Warning($"Dart columns '{PiecePath.Of(SceneObject)}': no triple door at or ahead of them; their arrows go nowhere");
        }

        return false;
    }

    /// <summary>Sends a taken board along the conveyor; it delivers its arrows at the door holder.</summary>
    public void SendDartboard(Transform board, BulletInGame? arrowCollected)
    {
        HasDoorHolder();
        float endZ = onCollectTargetPositionReferance != null ? onCollectTargetPositionReferance.Position.Z : board.Position.Z;
        float conveyor = speedInConveyorBelt > 0f ? MathF.Max(0f, (endZ - board.Position.Z) / speedInConveyorBelt) : 0f;
        isCompleted = true;
        var ride = _rides.Count > 0 ? _rides.Pop() : new Ride(this);
        ride.Start(board, arrowCollected, endZ, conveyor);
    }

    // Rides made with the holder: a few boards ride at once (a board is taken each time an arrow lands
    // on a column, and its ride lasts longer than that), and each ride's tweens and calls are made
    // again in place by a later board, not anew for each board in the middle of the run.
    private const int RidesAhead = 6;
    private readonly Stack<Ride> _rides = new(RidesAhead);

    protected override void OnCreate()
    {
        for (int k = _rides.Count; k < RidesAhead; k++)
        {
            _rides.Push(new Ride(this));
        }
    }

    /// <summary>
    /// One board's way from its column to the door holder: a punch, a jump onto the conveyor, the ride
    /// along it, a turn, then the hand-over as it drops and shrinks away. A board gone on the way ends it;
    /// a ride over goes back to the holder for the next board.
    /// </summary>
    private sealed class Ride
    {
        private readonly OneHitDartsHolder _holder;
        private readonly Action _afterPunch;
        private readonly Action _afterJump;
        private readonly Action _afterAlong;
        private readonly Action _afterTurn;
        private readonly Action _afterShrink;
        private Transform? _board;
        private BulletInGame? _arrow;
        private float _endZ;
        private float _conveyor;
        private PunchTween? _punch;
        private JumpTween? _jump;
        private FloatTween? _along;
        private RotationTween? _turn;
        private FloatTween? _drop;
        private Vector3Tween? _shrink;

        public Ride(OneHitDartsHolder holder)
        {
            _holder = holder;
            _afterPunch = AfterPunch;
            _afterJump = AfterJump;
            _afterAlong = AfterAlong;
            _afterTurn = AfterTurn;
            _afterShrink = AfterShrink;

            // Spares from the start, so even a ride's first board makes no tween.
            var t = holder.Transform;
            _punch = Tweens.Spare(Tweens.PunchScale(t, Vector3.Zero, 0f, 0, 1f));
            _jump = Tweens.Spare(Tweens.Jump(t, Vector3.Zero, 0f, 1, 0f));
            _along = Tweens.Spare(Tweens.MoveZ(t, 0f, 0f));
            _turn = Tweens.Spare(Tweens.Rotate(t, Vector3.Zero, 0f));
            _drop = Tweens.Spare(Tweens.MoveY(t, 0f, 0f));
            _shrink = Tweens.Spare(Tweens.Scale(t, Vector3.One, 0f));
        }

        public void Start(Transform board, BulletInGame? arrow, float endZ, float conveyor)
        {
            _board = board;
            _arrow = arrow;
            _endZ = endZ;
            _conveyor = conveyor;
            _punch = Tweens.PunchScale(board, new Vector3(0.3f), 0.3f, 0, 1f, _punch).OnComplete(_afterPunch);
        }

        private void AfterPunch()
        {
            if (OnTheWay() is not { } board)
            {
                return;
            }

            var holder = _holder;
            var vars = GlobalDartVariables.Instance;
            board.Position += vars != null ? vars.postHitTranslation : new Vector3(0f, -0.5f, 0.5f);
            float height = vars != null ? vars.onCompleteDartJumpAmount : 0.5f;
            var start = holder.onCollectStartPositionReferance != null ? holder.onCollectStartPositionReferance.Position : board.Position;
            var to = new Vector3(start.X, start.Y + holder.startPositionYOffset, board.Position.Z + 0.5f);
            _jump = Tweens.Jump(board, to, height, 1, holder.jumpToBantDuration, false, _jump).OnComplete(_afterJump);
        }

        private void AfterJump()
        {
            if (OnTheWay() is not { } board)
            {
                return;
            }

            _along = Tweens.MoveZ(board, _endZ, _conveyor, false, _along).SetEase(Ease.OutQuad).OnComplete(_afterAlong);
        }

        private void AfterAlong()
        {
            if (OnTheWay() is not { } board)
            {
                return;
            }

            _turn = Tweens.Rotate(board, new Vector3(180f, 90f, 0f), 0.3f, RotateMode.Fast, _turn).OnComplete(_afterTurn);
        }

        // The hand-over: the door holder takes the board's arrows, and the board drops and shrinks away.
        private void AfterTurn()
        {
            if (OnTheWay() is not { } board)
            {
                return;
            }

            var holder = _holder;
            if (holder.HasDoorHolder())
            {
                holder.progressedPowerupDoorHolder!.LoadLessArrows(holder.amountPerBoard);
            }

            ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.CollectibleCollect, board.Position, board.Rotation, null);
            _drop = Tweens.MoveY(board, board.Position.Y - 3f, 0.3f, false, _drop);
            _shrink = Tweens.Scale(board, new Vector3(0.3f), 0.3f, _shrink).OnComplete(_afterShrink);
        }

        private void AfterShrink()
        {
            ProgressivePowerupDartboard.HandBack(_arrow);
            var board = _board;
            if (board != null)
            {
                board.SceneObject.SetActive(false);
            }

            Over();
        }

        // The board riding, or none when it is gone on the way: the ride is over then.
        private Transform? OnTheWay()
        {
            if (_board == null)
            {
                Over();
                return null;
            }

            return _board;
        }

        private void Over()
        {
            _board = null;
            _arrow = null;
            _holder._rides.Push(this);
        }
    }

    /// <summary>A column ran out of boards; from the second one on, the hop trigger goes.</summary>
    public void ColumnCompleted()
    {
        completedCount += 1;
        if (completedCount >= 2 && hopTrigger != null)
        {
            hopTrigger.SetActive(false);
        }
    }
}
