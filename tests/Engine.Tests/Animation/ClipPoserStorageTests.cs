using System.Numerics;

namespace Fletchline.Engine.Tests.Animation;

public sealed class ClipPoserStorageTests : AnimationFixture
{
    private const string Open = "Open";

    // One state clip lifting each target by one over a tenth of a second.
    private static List<PoseClip> Lifting(IReadOnlyList<Transform> targets)
    {
        var clip = new PoseClip { Name = Open, Length = 0.1f, Smooth = false };
        foreach (var t in targets)
        {
            clip.Tracks.Add(new PoseTrack { Target = t, Keys = { new PoseKey(), new PoseKey { Time = 0.1f, Position = new Vector3(0f, 1f, 0f) } } });
        }

        return new List<PoseClip> { clip };
    }

    private static List<Transform> Targets(SceneObject under, int count, float y)
    {
        var list = new List<Transform>();
        for (int i = 0; i < count; i++)
        {
            var t = new SceneObject("target " + i).Transform;
            t.SetParent(under.Transform, false);
            t.LocalPosition = new Vector3(i, y, 0f);
            list.Add(t);
        }

        return list;
    }

    // Clips set while a level loads bind at their first use in the storage the setting made: that use
    // makes nothing, yet takes the rest poses as they are then, not as they were when set. Clips set
    // again, naming more targets or fewer, are bound anew and pose every target they name.
    [Theory]
    [InlineData(1, 3)]
    [InlineData(3, 1)]
    [InlineData(2, 2)]
    public void ClipsAreBoundAtTheirFirstUseInTheStorageTheirSettingMade(int first, int second)
    {
        // The process's first binding makes type-wide things once (a list's comparer); they are no part of it.
        new ClipPoser { Clips = Lifting(Targets(new SceneObject("warm"), 1, 0f)) }.TryDescribeState(0, out _, out _);

        var chest = new SceneObject("chest");
        var lids = Targets(chest, first, 0f);
        var poser = new ClipPoser { Clips = Lifting(lids) };
        foreach (var lid in lids)
        {
            lid.LocalPosition += new Vector3(0f, 5f, 0f);
        }

        int open = Animator.StringToHash(Open);
        Assert.Equal(0, Allocations.During(() => Assert.True(poser.TryDescribeState(open, out _, out _))));

        chest.AddComponent(poser);
        var animator = chest.AddComponent<Animator>();
        animator.Play(Open);
        Frames(12);
        foreach (var lid in lids)
        {
            Assert.Equal(6f, lid.LocalPosition.Y, 4);
        }

        var others = Targets(chest, second, 2f);
        poser.Clips = Lifting(others);
        animator.Play(Open);
        Frames(12);
        foreach (var t in others)
        {
            Assert.Equal(3f, t.LocalPosition.Y, 4);
        }
    }
}
