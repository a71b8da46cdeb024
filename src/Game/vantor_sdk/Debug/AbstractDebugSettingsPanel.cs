using Fletchline.Engine;

namespace VantorSDK.Module.Debug;

/// <summary>
/// One page of the debug panel showing a settings section of <see cref="Vantor.Settings"/>. Keys are
/// shown only as set or not set, never as text.
/// </summary>
public abstract class AbstractDebugSettingsPanel : Component
{
    public virtual void Initialize()
    {
    }

    protected static void Show(UiText? text, string value)
    {
        if (text != null)
        {
            text.Text = value;
        }
    }

    protected static void Show(BoolData? data, bool value)
    {
        if (data != null)
        {
            data.Value = value;
        }
    }

    protected static bool IsSet(string? key) => !string.IsNullOrEmpty(key);
}
