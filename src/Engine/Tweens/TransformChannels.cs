using System.Numerics;

namespace Fletchline.Engine;

/// <summary>The transform properties tweens move, each a shared channel on the transform given.</summary>
internal static class TransformChannels
{
    public static readonly TweenChannel<Vector3> Position = new PositionChannel();
    public static readonly TweenChannel<Vector3> LocalPosition = new LocalPositionChannel();
    public static readonly TweenChannel<Vector3> LocalScale = new LocalScaleChannel();
    public static readonly TweenChannel<Quaternion> Rotation = new RotationChannel();
    public static readonly TweenChannel<Quaternion> LocalRotation = new LocalRotationChannel();

    private sealed class PositionChannel : TweenChannel<Vector3>
    {
        public override Vector3 Read(object host) => ((Transform)host).Position;

        public override void Write(object host, Vector3 value) => ((Transform)host).Position = value;
    }

    private sealed class LocalPositionChannel : TweenChannel<Vector3>
    {
        public override Vector3 Read(object host) => ((Transform)host).LocalPosition;

        public override void Write(object host, Vector3 value) => ((Transform)host).LocalPosition = value;
    }

    private sealed class LocalScaleChannel : TweenChannel<Vector3>
    {
        public override Vector3 Read(object host) => ((Transform)host).LocalScale;

        public override void Write(object host, Vector3 value) => ((Transform)host).LocalScale = value;
    }

    private sealed class RotationChannel : TweenChannel<Quaternion>
    {
        public override Quaternion Read(object host) => ((Transform)host).Rotation;

        public override void Write(object host, Quaternion value) => ((Transform)host).Rotation = value;
    }

    private sealed class LocalRotationChannel : TweenChannel<Quaternion>
    {
        public override Quaternion Read(object host) => ((Transform)host).LocalRotation;

        public override void Write(object host, Quaternion value) => ((Transform)host).LocalRotation = value;
    }
}
