using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A stack of small boards: each accepted arrow takes the front board, which rides the conveyor to the
/// door holder, and the boards behind slide forward. While they slide the column is cooling down: its
/// collider is off and arrows are used up.
/// </summary>
public class OneHitDartColumn : Component, IStickable
{
    public List<Transform> dartboardTransforms = new();
    public Collider? collider;
    public LocalParticlePool? hitParticlePool;

    [NonContent]
    public Vector3[] positions = Array.Empty<Vector3>();

    public OneHitDartsHolder? oneHitDartsHolder;
    public IStickable.StickType stickType = IStickable.StickType.Parent;

    [NonContent]
    public bool inCooldown;

    // A column takes its boards one by one, each take over before the next (the collider is off until
    // the boards behind have slid forward): the take's handle, wait, slides and call are kept for the next.
    private readonly Routine _takeHandle;
    private readonly WaitSeconds _takeWait = new(0f);
    private readonly Action _ready;
    private readonly TakeSteps _take;
    private Vector3Tween?[] _slides = Array.Empty<Vector3Tween?>();

    public OneHitDartColumn()
    {
        _takeHandle = PrepareRoutine();
        _ready = Ready;
        _take = new TakeSteps(this);
    }

    protected override void OnStart()
    {
        positions = new Vector3[dartboardTransforms.Count];
        for (int k = 0; k < dartboardTransforms.Count; k++)
        {
            positions[k] = dartboardTransforms[k] != null ? dartboardTransforms[k].Position : Vector3.Zero;
        }

        _slides = new Vector3Tween?[positions.Length];
        for (int k = 0; k < _slides.Length; k++)
        {
            _slides[k] = Tweens.Spare(Tweens.Move(Transform, Vector3.Zero, 0f));
        }

        // The boards left when the runner reaches the column shrink away, once a level.
        _boards = dartboardTransforms.ToArray();
        _shrinks = new Vector3Tween?[_boards.Length];
        _hides = new Action?[_boards.Length];
        for (int k = 0; k < _boards.Length; k++)
        {
            if (_boards[k] != null)
            {
                var obj = _boards[k].SceneObject;
                _shrinks[k] = Tweens.Spare(Tweens.Scale(Transform, Vector3.Zero, 0f));
                _hides[k] = () => obj.SetActive(false);
            }
        }
    }

    private Transform[] _boards = Array.Empty<Transform>();
    private Vector3Tween?[] _shrinks = Array.Empty<Vector3Tween?>();
    private Action?[] _hides = Array.Empty<Action?>();

    public virtual IStickable.StickType GetStickType() => stickType;

    public virtual void Stick(BulletInGame arrow, RigidBody? stuckRb, Vector3 stickPos, Vector3 stickNormal)
    {
        if (inCooldown)
        {
            return;
        }

        if (collider != null)
        {
            collider.Enabled = false;
        }

        inCooldown = true;
        stickType = IStickable.StickType.Destroy;
        if (dartboardTransforms.Count == 0)
        {
            return;
        }

        var board = dartboardTransforms[0];
        dartboardTransforms.RemoveAt(0);
        if (dartboardTransforms.Count == 0 && oneHitDartsHolder != null)
        {
            oneHitDartsHolder.ColumnCompleted();
        }

        if (board == null)
        {
            return;
        }

        if (hitParticlePool != null)
        {
            hitParticlePool.UseParticle(board.Position + 0.3f * board.Up);
        }

        arrow.Transform.SetParent(board, true);
        StartRoutine(_takeHandle.IsRunning ? TakeBoard(board, arrow) : _take.Begin(board, arrow), _takeHandle);
    }

    public virtual float GetBulletLifetime() => 1000f;

    public virtual bool ScaleDownOnDestroy() => true;

    private IEnumerator TakeBoard(Transform board, BulletInGame arrow)
    {
        _takeWait.Seconds = 0.02f;
        yield return _takeWait;
        Arrive(board, arrow);
        yield return _takeWait;
        SlideForward();
    }

    // The steps of TakeBoard, one for one, kept for the next take.
    private sealed class TakeSteps(OneHitDartColumn column) : IEnumerator
    {
        private Transform? _board;
        private BulletInGame? _arrow;
        private int _state = 2;

        public object? Current { get; private set; }

        public TakeSteps Begin(Transform board, BulletInGame arrow)
        {
            _board = board;
            _arrow = arrow;
            _state = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (_state)
            {
                case 0:
                    column._takeWait.Seconds = 0.02f;
                    Current = column._takeWait;
                    _state = 1;
                    return true;
                case 1:
                    column.Arrive(_board!, _arrow!);
                    Current = column._takeWait;
                    _state = 2;
                    return true;
                case 2 when _board is not null:
                    _board = null;
                    _arrow = null;
                    Current = null;
                    column.SlideForward();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }

    // The take's middle: the arrow on the board, the board sent, and the wait for its jump set.
    private void Arrive(Transform board, BulletInGame arrow)
    {
        if (board != null && arrow != null)
        {
            arrow.Transform.Position = board.Position + 0.3f * board.Up;
        }

        float jump = 0.4f;
        if (oneHitDartsHolder != null)
        {
            jump = oneHitDartsHolder.jumpToBantDuration;
            if (board != null)
            {
                oneHitDartsHolder.SendDartboard(board, arrow);
            }
        }

        _takeWait.Seconds = jump + 0.1f;
    }

    // The take's end: the boards behind slide forward, and the column takes arrows again when they are there.
    private void SlideForward()
    {
        if (dartboardTransforms.Count == 0)
        {
            // An empty column stays off.
            return;
        }

        for (int k = 0; k < dartboardTransforms.Count && k < positions.Length; k++)
        {
            var b = dartboardTransforms[k];
            if (b != null)
            {
                _slides[k] = Tweens.Move(b, positions[k], 0.1f, false, _slides[k]).OnComplete(_ready);
            }
        }
    }

    private void Ready()
    {
        if (IsDestroyed || dartboardTransforms.Count == 0)
        {
            return;
        }

        stickType = IStickable.StickType.Parent;
        if (collider != null)
        {
            collider.Enabled = true;
        }

        inCooldown = false;
    }

    /// <summary>The runner has reached the column: its remaining boards shrink away and it takes no more arrows.</summary>
    public void ShrinkRemainingDarts()
    {
        if (collider != null)
        {
            collider.Enabled = false;
        }

        for (int k = 0; k < dartboardTransforms.Count; k++)
        {
            var b = dartboardTransforms[k];
            if (b != null)
            {
                int at = Array.IndexOf(_boards, b);
                if (at >= 0 && _hides[at] is { } hide)
                {
                    _shrinks[at] = Tweens.Scale(b, new Vector3(0.01f), 0.1f, _shrinks[at]).OnComplete(hide);
                    continue;
                }

                ShrinkAndHide(b);
            }
        }

        dartboardTransforms.Clear();
    }

    // A board that came after the start has no kept shrink. Its own method, so that the hiding call's
    // capture is made only for such a board, not for every board of the loop above.
    private static void ShrinkAndHide(Transform board)
    {
        var obj = board.SceneObject;
        Tweens.Scale(board, 0.01f, 0.1f).OnComplete(() => obj.SetActive(false));
    }
}
