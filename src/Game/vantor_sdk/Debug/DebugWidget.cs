using System.Numerics;
using Fletchline.Engine;

namespace VantorSDK.Module.Debug;

/// <summary>
/// The draggable debug button: a finger that moves it drags it along; a press released without a drag
/// opens a copy of the debug panel. Its place is kept in "Vantor.DebugWidgetPositionX" and
/// "Vantor.DebugWidgetPositionY", restored when the X key exists, else it starts at its start
/// position. It sits behind its siblings.
/// </summary>
public sealed class DebugWidget : Component
{
    public const string PositionXKey = "Vantor.DebugWidgetPositionX";
    public const string PositionYKey = "Vantor.DebugWidgetPositionY";

    // Screen pixels a finger may move before a press counts as a drag.
    private const float DragThreshold = 8f;

    [ContentField]
    private SceneObject? _debugPanelPrefab = null;

    [ContentField]
    private RectTransform? _movableRect = null;

    [ContentField]
    private Vector2 _startPosition;

    private bool _isDragged;
    private bool _pressed;

    public bool IsDragged => _isDragged;

    public SceneObject? DebugPanelPrefab
    {
        get => _debugPanelPrefab;
        set => _debugPanelPrefab = value;
    }

    public RectTransform? MovableRect
    {
        get => _movableRect;
        set => _movableRect = value;
    }

    public Vector2 StartPosition
    {
        get => _startPosition;
        set => _startPosition = value;
    }

    /// <summary>The panel opened by the last press, or null.</summary>
    public SceneObject? OpenedPanel { get; private set; }

    protected override void OnEnable()
    {
        Transform.SetAsFirstSibling();
        if (_movableRect == null)
        {
            return;
        }

        _movableRect.AnchoredPosition = Prefs.HasKey(PositionXKey)
            ? new Vector2(Prefs.GetFloat(PositionXKey), Prefs.GetFloat(PositionYKey))
            : _startPosition;
    }

    protected override void OnUpdate()
    {
        if (_movableRect == null || Input.Fingers.Count == 0)
        {
            return;
        }

        var finger = Input.Fingers[0];
        if (finger.Down)
        {
            var (min, size) = UiLayout.GetScreenRect(_movableRect);
            var p = finger.ScreenPosition;
            _pressed = p.X >= min.X && p.Y >= min.Y && p.X <= min.X + size.X && p.Y <= min.Y + size.Y;
            _isDragged = false;
        }

        if (!_pressed)
        {
            return;
        }

        if (finger.Held && !finger.Down)
        {
            if (!_isDragged && Vector2.Distance(finger.ScreenPosition, finger.StartScreenPosition) > DragThreshold)
            {
                _isDragged = true;
            }

            if (_isDragged)
            {
                _movableRect.AnchoredPosition += finger.ScreenDelta / UiLayout.CanvasScale;
            }
        }

        if (finger.Up)
        {
            _pressed = false;
            if (_isDragged)
            {
                Prefs.SetFloat(PositionXKey, _movableRect.AnchoredPosition.X);
                Prefs.SetFloat(PositionYKey, _movableRect.AnchoredPosition.Y);
            }
            else if (_debugPanelPrefab != null)
            {
                OpenedPanel = Instantiate(_debugPanelPrefab);
            }
        }
    }
}
