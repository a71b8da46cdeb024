/*
 * Couples a flag to the visibility of a marker object; the debug pages drive it through Value.
 */
using Fletchline.Engine;

namespace VantorSDK.Module.Debug;

/// <summary>Shows its marker object while its value is true.</summary>
public sealed class BoolData : Component
{
    [ContentField]
    private SceneObject? _marker = null;

    private bool _value;

    /// <summary>
    /// Assigning a marker doesn't apply the current value; the object follows from the next write
    /// to Value.
    /// </summary>
    public SceneObject? Marker
    {
        get => _marker;
        set => _marker = value;
    }

    public bool Value
    {
        get => _value;
        set
        {
            _value = value;
            if (_marker != null)
            {
                _marker.SetActive(value);
            }
        }
    }
}
