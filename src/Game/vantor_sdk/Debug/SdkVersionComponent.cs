/*
 * Writes the SDK version into its text on creation; the caption is a compile-time constant built
 * from Vantor.SDK_VERSION.
 */
using Fletchline.Engine;

namespace VantorSDK.Module.Debug;

public sealed class SdkVersionComponent : Component
{
    public const string Caption = "Vantor SDK\n" + Vantor.SDK_VERSION;

    [ContentField]
    private UiText? _text = null;

    protected override void OnCreate()
    {
        if (_text != null)
        {
            _text.Text = Caption;
        }
    }
}
