/*
 * Mirrors the collected log text into a label while the component is enabled, replacing the whole
 * text on a change notice. OnEnable and OnDisable must stay paired, because the static log event
 * would otherwise keep calling a disabled console.
 */
using Fletchline.Engine;

namespace VantorSDK.Module.Debug;

/// <summary>Shows the collected log while enabled and follows its changes; its clear button empties it.</summary>
public sealed class VantorConsole : Component
{
    [ContentField]
    private UiText? _text = null;

    [ContentField]
    private UiButton? _clearButton = null;

    public UiText? Label
    {
        get => _text;
        set => _text = value;
    }

    protected override void OnEnable()
    {
        VantorDebug.OnLogChanged += Show;
        if (_clearButton != null)
        {
            _clearButton.Clicked += VantorDebug.CleanLog;
        }

        // Changes made while disabled sent no notice here, so the label catches up now.
        Show();
    }

    protected override void OnDisable()
    {
        VantorDebug.OnLogChanged -= Show;
        if (_clearButton is not null)
        {
            _clearButton.Clicked -= VantorDebug.CleanLog;
        }
    }

    private void Show()
    {
        if (_text != null)
        {
            _text.Text = VantorDebug.LOG;
        }
    }
}
