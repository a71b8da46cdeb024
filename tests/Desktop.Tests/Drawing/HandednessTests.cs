/*
 * Takes one local point through each pose by two routes, transform then convert and convert then
 * transform, and requires the results to agree within 1e-4. The matrix and quaternion conversions
 * are compared separately, so a failure shows which one is wrong.
 */
using System.Numerics;
using Fletchline.Desktop.Drawing;

namespace Fletchline.Desktop.Tests.Drawing;

/// <summary>Mirroring Z must commute with transforming: converting a transformed point equals transforming the converted point.</summary>
public sealed class HandednessTests
{
    public static TheoryData<Vector3, Vector3, float, Vector3> Poses => new()
    {
        { new Vector3(1f, 2f, 3f), Vector3.UnitY, 90f, Vector3.One },
        { new Vector3(-4f, 0.5f, 10f), Vector3.Normalize(new Vector3(1f, 1f, 0f)), 35f, new Vector3(2f, 1f, 0.5f) },
        { Vector3.Zero, Vector3.UnitX, -60f, new Vector3(1f, 3f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void MatrixAndPointConversionsAgree(Vector3 position, Vector3 axis, float degrees, Vector3 scale)
    {
        var rotation = Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);
        // System.Numerics multiplies row vectors, so the leftmost factor applies first: scale,
        // rotate, then move. In the first pose the local point turns to (0.9, -0.7, -0.3) and
        // lands at (1.9, 1.3, 2.7).
        var engine = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        var raylib = Handedness.ToRaylib(engine);
        // Three different non-zero components, so a swapped or wrongly signed axis changes the
        // result.
        var local = new Vector3(0.3f, -0.7f, 0.9f);

        var viaEngine = Handedness.ToRaylib(Vector3.Transform(local, engine));
        var viaRaylib = Vector3.Transform(Handedness.ToRaylib(local), raylib);
        Assert.True(Vector3.Distance(viaEngine, viaRaylib) < 1e-4f, $"{viaEngine} vs {viaRaylib}");

        var rotated = Vector3.Transform(Handedness.ToRaylib(local), Handedness.ToRaylib(rotation));
        var expected = Handedness.ToRaylib(Vector3.Transform(local, rotation));
        Assert.True(Vector3.Distance(rotated, expected) < 1e-4f, $"{rotated} vs {expected}");
    }
}
