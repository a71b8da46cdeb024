using Fletchline.Engine;

namespace VantorSDK.Module.Debug;

/// <summary>An on/off button: a click flips it; its image is green when on and red when off; the change event carries the new state.</summary>
public sealed class ToggleButton : Component
{
    [ContentField]
    private UiButton? _button = null;

    [ContentField]
    private UiImage? _image = null;

    [ContentField]
    private bool _isOn;

    public event Action<bool>? OnValueChanged;

    public UiButton? Button
    {
        get => _button;
        set => _button = value;
    }

    public UiImage? Image
    {
        get => _image;
        set => _image = value;
    }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            _isOn = value;
            Paint();
        }
    }

    public void Flip()
    {
        IsOn = !_isOn;
        OnValueChanged?.Invoke(_isOn);
    }

    protected override void OnCreate()
    {
        if (_button != null)
        {
            _button.Clicked += Flip;
        }

        Paint();
    }

    protected override void OnDestroyed()
    {
        if (_button is not null)
        {
            _button.Clicked -= Flip;
        }
    }

    private void Paint()
    {
        if (_image != null)
        {
            _image.Color = _isOn ? Color.Green : Color.Red;
        }
    }
}
