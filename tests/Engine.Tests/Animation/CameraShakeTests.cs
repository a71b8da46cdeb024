/*
 * Checks that a camera shake shows in the drawn pose but is gone from the local pose once the
 * frame ends. Rig builds a parented camera with a non-trivial rest pose and adds the shaker. The
 * tests look between RunFrame, which leaves the offset in the transform, and FinishFrame, which
 * takes it out again.
 */
using System.Numerics;

namespace Fletchline.Engine.Tests.Animation;

public sealed class CameraShakeTests : AnimationFixture
{
    private static readonly Vector3 RestPosition = new(1f, 2f, -3f);
    private Quaternion _restRotation;

    private (SceneObject Camera, CameraShaker Shaker) Rig()
    {
        var parent = new SceneObject("CamParent");
        var cam = new SceneObject("Camera");
        cam.Transform.SetParent(parent.Transform, false);
        cam.Transform.LocalPosition = RestPosition;
        cam.Transform.LocalRotation = Rotations.Euler(10f, 30f, 0f);
        cam.AddComponent<Camera>();
        _restRotation = cam.Transform.LocalRotation; // as the transform stores it (normalised)
        return (cam, cam.AddComponent<CameraShaker>());
    }

    [Fact]
    public void ShakeFadesInAndOutAndLeavesTheLocalPoseExactlyAtRest()
    {
        var (cam, shaker) = Rig();
        Assert.Same(shaker, CameraShaker.Instance);
        shaker.ShakeOnce(15f, 25f, 1f, 1f, new Vector3(0.02f, 0.02f, 0.02f), new Vector3(0.2f, 0.2f, 0.2f));

        const float dt = 0.01f;
        // 210 frames of 0.01 s make 2.1 s, just past the 1 s fade-in plus 1 s fade-out, so the
        // last sample must be exactly zero and no shake may still be active.
        var amplitude = new float[210];
        for (int i = 0; i < amplitude.Length; i++)
        {
            Runtime.RunFrame(dt); // drawn here: the shaken pose
            amplitude[i] = (cam.Transform.LocalPosition - RestPosition).Length();
            Runtime.FinishFrame();
            Assert.Equal(RestPosition, cam.Transform.LocalPosition); // the game never sees the offset
            Assert.Equal(_restRotation, cam.Transform.LocalRotation);
        }

        // The windows cover the first 0.1 s, the 0.4 s around full strength at 1 s, and 1.9 to 2.0
        // s. Averaging keeps one sample that happens to pass near zero from deciding the result.
        float start = Mean(amplitude, 0, 10);
        float peak = Mean(amplitude, 80, 120);
        float end = Mean(amplitude, 190, 200);
        Assert.True(peak > 0.05f, $"peak {peak}");
        Assert.True(start < peak * 0.25f, $"start {start} peak {peak}");
        Assert.True(end < peak * 0.25f, $"end {end} peak {peak}");
        Assert.Equal(0, shaker.ActiveShakes);
        Assert.Equal(0f, amplitude[^1]);
    }

    [Fact]
    public void ShakeAddsToWhateverTheRigSetsAndGivesThePoseBack()
    {
        var (cam, shaker) = Rig();
        shaker.Shake(new CameraShakeSettings { Magnitude = 10f, Roughness = 8f, FadeIn = 0.1f, FadeOut = 0.3f });
        var pos = RestPosition;
        for (int i = 0; i < 40; i++)
        {
            pos += new Vector3(0f, 0f, 0.05f);
            // Set before RunFrame, so the offset must add to this frame's value; an offset left
            // over from the previous frame would break the exact comparisons below.
            cam.Transform.LocalPosition = pos; // the rig moves the camera every frame
            Runtime.RunFrame(Dt);
            Assert.Equal(pos + shaker.CurrentPositionOffset, cam.Transform.LocalPosition);
            Runtime.FinishFrame();
            Assert.Equal(pos, cam.Transform.LocalPosition);
        }

        Assert.Equal(0, shaker.ActiveShakes);
        Assert.Equal(_restRotation, cam.Transform.LocalRotation);
    }

    [Fact]
    public void ScaledShakeWaitsOutAPauseUnlessUnscaled()
    {
        var (_, shaker) = Rig();
        Runtime.Clock.TimeScale = 0f;
        // At time scale zero this shake cannot age. The same shake, not a new one, must then run
        // out once unscaled time is used.
        shaker.ShakeOnce(5f, 5f, 0.1f, 0.1f);
        Frames(30);
        Assert.Equal(1, shaker.ActiveShakes);

        shaker.UseUnscaledTime = true;
        Frames(30);
        Assert.Equal(0, shaker.ActiveShakes);
    }

    private static float Mean(float[] values, int from, int to)
    {
        float sum = 0f;
        for (int i = from; i < to; i++)
        {
            sum += values[i];
        }

        return sum / (to - from);
    }
}
