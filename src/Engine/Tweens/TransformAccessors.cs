using System.Numerics;
using System.Runtime.CompilerServices;

namespace Fletchline.Engine;

/// <summary>
/// The getter and setter delegates the transform tweens read and write through, made once per
/// transform and property instead of a pair of closures for every tween: a bump, punch or move that
/// plays on every hit or coin would otherwise allocate them each time. The table holds its transforms
/// weakly, so it keeps nothing alive.
/// </summary>
internal sealed class TransformAccessors
{
    private static readonly ConditionalWeakTable<Transform, TransformAccessors> Table = new();

    private readonly Transform _t;
    private Func<Vector3>? _getPosition;
    private Action<Vector3>? _setPosition;
    private Func<Vector3>? _getLocalPosition;
    private Action<Vector3>? _setLocalPosition;
    private Func<Quaternion>? _getRotation;
    private Action<Quaternion>? _setRotation;
    private Func<Quaternion>? _getLocalRotation;
    private Action<Quaternion>? _setLocalRotation;
    private Func<Vector3>? _getLocalScale;
    private Action<Vector3>? _setLocalScale;

    private TransformAccessors(Transform t) => _t = t;

    public Func<Vector3> GetPosition => _getPosition ??= () => _t.Position;

    public Action<Vector3> SetPosition => _setPosition ??= v => _t.Position = v;

    public Func<Vector3> GetLocalPosition => _getLocalPosition ??= () => _t.LocalPosition;

    public Action<Vector3> SetLocalPosition => _setLocalPosition ??= v => _t.LocalPosition = v;

    public Func<Quaternion> GetRotation => _getRotation ??= () => _t.Rotation;

    public Action<Quaternion> SetRotation => _setRotation ??= q => _t.Rotation = q;

    public Func<Quaternion> GetLocalRotation => _getLocalRotation ??= () => _t.LocalRotation;

    public Action<Quaternion> SetLocalRotation => _setLocalRotation ??= q => _t.LocalRotation = q;

    public Func<Vector3> GetLocalScale => _getLocalScale ??= () => _t.LocalScale;

    public Action<Vector3> SetLocalScale => _setLocalScale ??= v => _t.LocalScale = v;

    public static TransformAccessors Of(Transform t) => Table.GetValue(t, static key => new TransformAccessors(key));
}
