namespace Fletchline.Engine;

/// <summary>
/// A horizontal slider: a value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by
/// dragging across its rectangle or from code. The fill rectangle stretches from the left up to the
/// value and the handle sits at it.
/// </summary>
public sealed class UiSlider : Component
{
    private float _value;
    private float _requested;
    private float _min;
    private float _max = 1f;

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            SetValueCore(_requested, true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            SetValueCore(_requested, true);
        }
    }

    public bool WholeNumbers { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>Stretched from the left edge of its parent to the value (anchor max x).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Anchored at the value along its parent's width.</summary>
    public RectTransform? HandleRect { get; set; }

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Raised with the new value whenever it changes (by dragging or by <see cref="Value"/>).</summary>
    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set => SetValueCore(value, true);
    }

    /// <summary>The value as a share of the range, 0..1.</summary>
    [NonContent]
    public float NormalizedValue
    {
        get => _max > _min ? (_value - _min) / (_max - _min) : 0f;
        set => Value = _min + ((_max - _min) * System.Math.Clamp(value, 0f, 1f));
    }

    /// <summary>True while the pointer drags this slider.</summary>
    [NonContent]
    public bool IsDragged { get; internal set; }

    public void SetValueWithoutNotify(float value) => SetValueCore(value, false);

    public void RemoveAllListeners() => ValueChanged = null;

    private float Clamp(float v)
    {
        float lo = System.Math.Min(_min, _max);
        float hi = System.Math.Max(_min, _max);
        v = float.IsNaN(v) ? lo : System.Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    // The value asked for is kept, so content that sets the value before the range still gets it.
    private void SetValueCore(float value, bool notify)
    {
        _requested = value;
        float v = Clamp(value);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify && ValueChanged is { } handlers)
        {
            try
            {
                handlers(v);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"value handler of slider '{Name}'");
            }
        }
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect is { } fill)
        {
            fill.AnchorMin = new System.Numerics.Vector2(0f, fill.AnchorMin.Y);
            fill.AnchorMax = new System.Numerics.Vector2(n, fill.AnchorMax.Y);
        }

        if (HandleRect is { } handle)
        {
            handle.AnchorMin = new System.Numerics.Vector2(n, handle.AnchorMin.Y);
            handle.AnchorMax = new System.Numerics.Vector2(n, handle.AnchorMax.Y);
        }
    }

    /// <summary>Moves the value to a pointer position in game-area pixels.</summary>
    internal void DragTo(System.Numerics.Vector2 screen)
    {
        if (!UiLayout.TryGetFrame(Transform, out var frame) || !frame.TryToLocal(screen, out var local) || frame.Size.X <= 0f)
        {
            return;
        }

        NormalizedValue = local.X / frame.Size.X;
    }

    protected internal override void OnEnable()
    {
        _value = Clamp(_requested);
        UpdateVisuals();
        if (SceneObject.GetComponent<UiGraphic>() is { } g)
        {
            g.TintingSlider = this;
        }
    }

    protected internal override void OnDisable() => IsDragged = false;
}
