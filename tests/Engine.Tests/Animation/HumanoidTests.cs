/*
 * Checks how poses reach transforms: the bones a humanoid rig builds, the animator states that
 * move them, and keyed clips on plain objects. The tests play a state or set a parameter, advance
 * a number of frames, and then measure local rotations, positions or scales. Frame counts are
 * matched to clip and fade lengths, so a change to the frame step would move the sampled moments.
 */
using System.Numerics;

namespace Fletchline.Engine.Tests.Animation;

public sealed class HumanoidTests : AnimationFixture
{
    [Fact]
    public void RigBuildsNamedBoneTransformsWithVisualsAndCopiesRebindByName()
    {
        var rig = HumanoidRig.Create("Runner", new HumanoidBody { Height = 2f });
        Runtime.Frame(Dt);
        // The cast needs the HumanBone values to run from 0 to BoneCount - 1 without gaps. Each
        // bone's object must carry its enum name, since lookups such as GetBone("LeftHand") go by
        // that string.
        for (int b = 0; b < HumanoidRig.BoneCount; b++)
        {
            var bone = rig.GetBone((HumanBone)b);
            Assert.NotNull(bone);
            Assert.Equal(((HumanBone)b).ToString(), bone!.SceneObject.Name);
            Assert.NotNull(bone.Find("Visual")?.SceneObject.GetComponent<MeshRenderer>());
        }

        Assert.Same(rig.GetBone(HumanBone.LeftLowerArm), rig.GetBone("LeftHand")!.Parent);
        Assert.Equal(1f, rig.GetBone(HumanBone.Hips)!.Position.Y, 2);
        Assert.InRange(rig.GetBone(HumanBone.LeftFoot)!.Position.Y, 0f, 0.1f);
        Assert.True(rig.GetBone(HumanBone.Head)!.Position.Y > 1.6f);

        var copy = EngineObject.Instantiate(rig.SceneObject);
        Runtime.Frame(Dt);
        var copyRig = copy.GetComponent<HumanoidRig>()!;
        // One "Hips" child shows that the copy took over its cloned bones; building a second
        // skeleton beside them would give two.
        Assert.Equal(1, CountChildren(copy.Transform, "Hips"));
        Assert.True(copyRig.GetBone(HumanBone.RightFoot)!.IsChildOf(copy.Transform));
        Assert.Same(copy.Transform.Find("Hips"), copyRig.GetBone(HumanBone.Hips));
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void WalkSwingsTheLegsByForward(float forward, bool swings)
    {
        var (rig, animator) = Character();
        animator.SetFloat("Forward", forward);
        animator.Play("Walk");
        var leg = rig.GetBone(HumanBone.LeftUpperLeg)!;
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 90; i++)
        {
            Runtime.Frame(Dt);
            // Turns the straight-down vector by the leg's rotation and keeps Z, whose size is the
            // sine of the forward or backward swing: about 0.5 at 30 degrees. The spread between
            // lowest and highest Z therefore measures the stride, whatever phase the walk starts
            // in.
            float pitch = Vector3.Transform(-Vector3.UnitY, leg.LocalRotation).Z;
            min = MathF.Min(min, pitch);
            max = MathF.Max(max, pitch);
        }

        Assert.Equal(swings, max - min > 0.5f);
    }

    [Fact]
    public void CrossFadeBlendsThePoseBetweenStates()
    {
        var (rig, animator) = Character();
        animator.Play("Death", 1f);
        Frames(1);
        var hips = rig.GetBone(HumanBone.Hips)!;
        // One frame after Play with 1f the hips are already tilted 80 to 90 degrees, so the fade
        // below starts from the lying pose and not from somewhere on the way down.
        float lying = Rotations.Angle(Quaternion.Identity, hips.LocalRotation);
        Assert.InRange(lying, 80f, 90f);

        animator.CrossFade("Pressed", 0.5f);
        // 15 frames land near the middle of the 0.5 s fade, where about half the tilt must remain;
        // 20 more carry it past the end, to the upright pose.
        Frames(15);
        float mid = Rotations.Angle(Quaternion.Identity, hips.LocalRotation);
        Assert.InRange(mid, lying * 0.4f, lying * 0.6f);
        Frames(20);
        Assert.Equal(0f, Rotations.Angle(Quaternion.Identity, hips.LocalRotation), 1);
    }

    [Fact]
    public void ClipPoserPlaysKeyedStatesAndParameterLayers()
    {
        var plate = new SceneObject("Plate");
        var top = new SceneObject("Top");
        top.Transform.SetParent(plate.Transform, false);
        top.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        var lid = new SceneObject("Lid");
        lid.Transform.SetParent(plate.Transform, false);
        var poser = new ClipPoser();
        // Key positions are offsets from the rest pose: at the middle key, -0.1 on a rest height
        // of 0.2 gives the 0.1 expected below. The last key is a default one, so the plate top
        // returns to rest.
        poser.Clips.Add(new PoseClip
        {
            Name = "Pressed",
            Length = 0.5f,
            Smooth = false,
            Tracks = { new PoseTrack { Target = top.Transform, Keys =
            {
                new PoseKey { Time = 0f },
                new PoseKey { Time = 0.25f, Position = new Vector3(0f, -0.1f, 0f), Scale = new Vector3(1f, 0.5f, 1f) },
                new PoseKey { Time = 0.5f },
            } } },
        });
        // A clip with a Parameter is posed by that parameter's value and needs no Play call:
        // holdBlend 0.5 is halfway to the -90 degree key, hence 45 degrees.
        poser.Clips.Add(new PoseClip
        {
            Name = "Hold",
            Parameter = "holdBlend",
            Length = 1f,
            Smooth = false,
            Tracks = { new PoseTrack { Target = lid.Transform, Keys = { new PoseKey(), new PoseKey { Time = 1f, Rotation = new Vector3(-90f, 0f, 0f) } } } },
        });
        plate.AddComponent(poser);
        var animator = plate.AddComponent<Animator>();

        animator.Play("Pressed");
        Frames(15);
        Assert.Equal(0.1f, top.Transform.LocalPosition.Y, 3);
        Assert.Equal(0.5f, top.Transform.LocalScale.Y, 3);
        Frames(30);
        Assert.Equal(0.2f, top.Transform.LocalPosition.Y, 4);
        Assert.Equal(1f, top.Transform.LocalScale.Y, 4);

        animator.SetFloat("holdBlend", 0.5f);
        Frames(1);
        Assert.Equal(45f, Rotations.Angle(Quaternion.Identity, lid.Transform.LocalRotation), 1);
    }

    /// <summary>
    /// Looks at direct children only, so a bone of the same name deeper down would not be counted.
    /// </summary>
    private static int CountChildren(Transform t, string name)
    {
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            n += t.GetChild(i).SceneObject.Name == name ? 1 : 0;
        }

        return n;
    }
}
