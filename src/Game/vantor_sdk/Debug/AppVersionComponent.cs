/*
 * Writes the app's version below the word Version into its text once, on creation; an unassigned
 * text is skipped.
 */
using Fletchline.Engine;

namespace VantorSDK.Module.Debug;

public sealed class AppVersionComponent : Component
{
    [ContentField]
    private UiText? _text = null;

    public static string Caption => "Version\n" + App.Version;

    protected override void OnCreate()
    {
        if (_text != null)
        {
            _text.Text = Caption;
        }
    }
}
