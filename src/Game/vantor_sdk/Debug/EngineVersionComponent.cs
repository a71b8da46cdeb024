/*
 * Writes the engine's name and version, on two lines, into its text once on creation, if one is
 * assigned.
 */
using Fletchline.Engine;

namespace VantorSDK.Module.Debug;

public sealed class EngineVersionComponent : Component
{
    [ContentField]
    private UiText? _text = null;

    public static string Caption => App.EngineName + " Version\n" + App.EngineVersion;

    protected override void OnCreate()
    {
        if (_text != null)
        {
            _text.Text = Caption;
        }
    }
}
