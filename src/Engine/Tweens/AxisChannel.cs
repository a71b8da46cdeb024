/*
 * Reads and writes a single X, Y or Z of a transform through six stateless shared instances, so
 * the transform comes in with each call and must be a Transform, or the cast throws.
 */
namespace Fletchline.Engine;

/// <summary>One axis of a transform's world or local position, as a shared channel on the transform given.</summary>
internal sealed class AxisChannel : TweenChannel<float>
{
    private static readonly AxisChannel[] All = [new(0, false), new(1, false), new(2, false), new(0, true), new(1, true), new(2, true)];

    private readonly int _axis;
    private readonly bool _local;

    private AxisChannel(int axis, bool local)
    {
        _axis = axis;
        _local = local;
    }

    /// <summary>
    /// World channels fill slots 0 to 2 and local ones 3 to 5, so axis 1 with local gives slot 4;
    /// axis must be 0 to 2.
    /// </summary>
    public static AxisChannel Of(int axis, bool local) => All[(local ? 3 : 0) + axis];

    public override float Read(object host)
    {
        var t = (Transform)host;
        var v = _local ? t.LocalPosition : t.Position;
        return _axis == 0 ? v.X : _axis == 1 ? v.Y : v.Z;
    }

    public override void Write(object host, float value)
    {
        var t = (Transform)host;
        // Starts from the current vector so the other two axes keep their values.
        var v = _local ? t.LocalPosition : t.Position;
        switch (_axis)
        {
            case 0: v.X = value; break;
            case 1: v.Y = value; break;
            default: v.Z = value; break;
        }

        if (_local)
        {
            t.LocalPosition = v;
        }
        else
        {
            t.Position = v;
        }
    }
}
