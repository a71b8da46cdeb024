/*
 * Pairs a getter and a setter for each tweened transform property, both taking the transform as an
 * argument, so one channel object serves every transform.
 */
using System.Numerics;

namespace Fletchline.Engine;

/// <summary>The transform properties tweens move, each a shared channel on the transform given.</summary>
internal static class TransformChannels
{
    /// <summary>
    /// The static lambdas can't capture anything, so the transform has to come in as t; a captured
    /// one would tie the shared channel to a single object.
    /// </summary>
    public static readonly TweenChannel<Vector3> Position =
        new PropertyChannel<Transform, Vector3>(static t => t.Position, static (t, v) => t.Position = v);

    public static readonly TweenChannel<Vector3> LocalPosition =
        new PropertyChannel<Transform, Vector3>(static t => t.LocalPosition, static (t, v) => t.LocalPosition = v);

    public static readonly TweenChannel<Vector3> LocalScale =
        new PropertyChannel<Transform, Vector3>(static t => t.LocalScale, static (t, v) => t.LocalScale = v);

    public static readonly TweenChannel<Quaternion> Rotation =
        new PropertyChannel<Transform, Quaternion>(static t => t.Rotation, static (t, v) => t.Rotation = v);

    public static readonly TweenChannel<Quaternion> LocalRotation =
        new PropertyChannel<Transform, Quaternion>(static t => t.LocalRotation, static (t, v) => t.LocalRotation = v);
}
