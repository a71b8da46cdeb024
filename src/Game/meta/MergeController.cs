using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// Turns the first finger on the merge screen into grid actions: touch a cell to pick its item, touch
/// another cell to drop it there (tap, then tap), or hold past the tap time, drag, and let go over a
/// cell. A touched box opens instead of being picked. Acts only in the Merge phase and stops for the
/// level when Play starts. Also holds the colour settings of the arrow looks.
/// </summary>
public class MergeController : Singleton<MergeController>
{
    public LayerMask gridElementLayer = LayerMask.Everything;
    public string bulletVisualPropName = "_Color";
    public int bulletVisualMaterialIndex;
    public Color bulletVisualIdleColor = new(1f, 1f, 1f, 1f);
    public Color bulletVisualHoldColor = new(1f, 1f, 1f, 0.5f);
    public float draggingY;
    public float draggingZ;

    [NonContent]
    public State HoldingState;

    [NonContent]
    public Camera? mainCam;

    [NonContent]
    public BulletMerge? currentBullet;

    [NonContent]
    public GridElement? currentGridElement;

    [NonContent]
    public bool isEditable = true;

    private InputController? _input;
    private Action<Finger>? _down;
    private Action<Finger>? _set;
    private Action<Finger>? _up;
    private bool _subscribed;
    private bool _firstEnabled;

    public enum State
    {
        Idle = 0,
        Tapping = 1,
        Dragging = 2,
    }

    public bool canMerge
    {
        get
        {
            var states = Singleton<GameStatesController>.I;
            return states != null && states.CurrentState == GameStatesController.State.Merge;
        }
    }

    protected override void OnEnable()
    {
        if (_firstEnabled)
        {
            return;
        }

        _firstEnabled = true;
        mainCam = Camera.Main;
        _input = Singleton<InputController>.I;
        if (_input == null)
        {
            Log.Once("merge-no-input", LogLevel.Warning, "MergeController: no InputController in the scene; the merge grid takes no touches");
            return;
        }

        _down = OnFingerDown;
        _set = OnFingerSet;
        _up = OnFingerUp;
        _input.onFingerDown += _down;
        _input.onFingerSet += _set;
        _input.onFingerUp += _up;
        _subscribed = true;
    }

    protected override void OnDestroyed() => Unsubscribe();

    public void OnFingerDown(Finger finger)
    {
        if (!canMerge)
        {
            ToIdle();
            return;
        }

        switch (HoldingState)
        {
            case State.Tapping when currentGridElement != null:
                if (CellUnder(finger.ScreenPosition) is { } drop)
                {
                    SwapBullets(drop);
                    ToIdle();
                }
                else
                {
                    ToIdle();
                    Singleton<GridMerge>.I?.StopHoldElement();
                }

                break;
            case State.Idle:
                if (CellUnder(finger.ScreenPosition) is { } cell && cell.currentBullet != null)
                {
                    SelectGridElement(cell);
                }
                else
                {
                    ToIdle();
                }

                break;
            default:
                ToIdle();
                break;
        }
    }

    public void OnFingerSet(Finger finger)
    {
        if (!canMerge)
        {
            ToIdle();
            return;
        }

        if (HoldingState == State.Tapping)
        {
            var rt = EngineRuntime.Current;
            float threshold = rt != null ? rt.Input.TapThreshold : 0.2f;
            if (finger.Age < threshold)
            {
                return;
            }

            HoldingState = State.Dragging;
        }

        if (HoldingState == State.Dragging && Cam() is { } cam)
        {
            DragSelectedBullet(cam.ScreenPointToRay(finger.ScreenPosition));
        }
    }

    public void OnFingerUp(Finger finger)
    {
        if (canMerge && HoldingState == State.Dragging && currentGridElement != null)
        {
            GridElement? drop = null;
            if (currentBullet != null && Cam() is { } cam)
            {
                var screen = cam.WorldToScreenPoint(currentBullet.Transform.Position);
                drop = CellUnder(new Vector2(screen.X, screen.Y));
            }

            if (drop != null)
            {
                SwapBullets(drop);
            }
            else
            {
                ToIdle();
                Singleton<GridMerge>.I?.StopHoldElement();
            }

            return;
        }

        if (canMerge && HoldingState == State.Tapping)
        {
            // The item stays picked; the next touch drops it.
            return;
        }

        ToIdle();
    }

    public void SelectGridElement(GridElement? cell)
    {
        if (!canMerge || cell == null || cell.currentBullet == null)
        {
            ToIdle();
            return;
        }

        var item = cell.currentBullet;
        if (!item.isBullet())
        {
            // A box opens at the touch and keeps its cell until it is gone, so nothing is placed under it.
            ToIdle();
            item.HoldStart();
            return;
        }

        currentGridElement = cell;
        HoldingState = State.Tapping;
        cell.Select();
        currentBullet = item;
    }

    /// <summary>Drops the picked item on a cell: merge or swap on an occupied cell, a move to an empty one.</summary>
    public void SwapBullets(GridElement destination)
    {
        if (!canMerge)
        {
            ToIdle();
            return;
        }

        var picked = currentGridElement;
        if (picked != null && picked.currentBullet != null && destination != null && destination.currentBullet != null)
        {
            picked.Merge(destination);
            currentGridElement = null;
            ToIdle();
            Singleton<GridMerge>.I?.UpdateBuyReady();
            return;
        }

        picked?.SwapBullets(destination);
        currentGridElement = null;
        ToIdle();
    }

    public void DragSelectedBullet(Ray ray)
    {
        if (!canMerge || currentBullet == null)
        {
            ToIdle();
            return;
        }

        var point = RayUtils.GetRayPlaneIntersectionPoint(ray, draggingY);
        currentBullet.SetPosDrag(point + draggingZ * Vector3.UnitZ);
    }

    /// <summary>Puts a picked item back on its cell and forgets it.</summary>
    public void ToIdle()
    {
        if (currentGridElement != null)
        {
            currentGridElement.Revert();
        }

        currentBullet = null;
        currentGridElement = null;
        HoldingState = State.Idle;
    }

    /// <summary>Stops the merge input for the rest of the level.</summary>
    public void EditFinished()
    {
        isEditable = false;
        Unsubscribe();
    }

    private void Unsubscribe()
    {
        if (!_subscribed || _input == null)
        {
            return;
        }

        _input.onFingerDown -= _down;
        _input.onFingerSet -= _set;
        _input.onFingerUp -= _up;
        _subscribed = false;
    }

    private Camera? Cam()
    {
        if (mainCam == null)
        {
            mainCam = Camera.Main;
        }

        return mainCam;
    }

    /// <summary>The cell whose collider (trigger colliders included) the camera ray through a screen point hits first.</summary>
    private GridElement? CellUnder(Vector2 screen)
    {
        var cam = Cam();
        if (cam == null)
        {
            return null;
        }

        var ray = cam.ScreenPointToRay(screen);
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, float.PositiveInfinity, gridElementLayer, QueryTriggers.Collide))
        {
            return null;
        }

        var collider = hit.Collider;
        if (collider == null)
        {
            return null;
        }

        return collider.GetComponent<GridElement>() ?? collider.GetComponentInParent<GridElement>();
    }
}
