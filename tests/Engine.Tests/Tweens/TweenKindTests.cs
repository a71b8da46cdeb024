/*
 * Checks what the different kinds of tween write and where they end: rotations, punches, shakes,
 * jumps, moves with From or relative ends, snapping, and shortcuts for components, materials and
 * rigid bodies. Many tests use a linear ease and stop at a chosen frame, where the value can be
 * worked out by hand from n/64 seconds. Others track extremes through OnUpdate and then check the
 * resting value. Final checks run a few frames past the end, where the last write is expected to
 * be the end value itself.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Tweens;

// The test namespace ends in "Tweens", which would hide the facade of that name.
using Tweens = Fletchline.Engine.Tweens;

public sealed class TweenKindTests : TweenFixture
{
    /// <summary>
    /// Used only to make a failure message readable.
    /// </summary>
    private static float Yaw(Quaternion q) => Rotations.ToEuler(q).Y;

    /// <summary>
    /// The last column is the yaw after half the duration. The 400 degree row gives 200 because the
    /// added angle is not wrapped first; wrapped to 40 it would give 20.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Fast, 270f, 315f)]          // the short way: -90, half of it is -45
    [InlineData(RotateMode.FastBeyond360, 270f, 135f)] // the angles themselves
    [InlineData(RotateMode.FastBeyond360, 720f, 0f)]   // two turns: half way is a full turn
    [InlineData(RotateMode.WorldAxisAdd, 90f, 45f)]
    [InlineData(RotateMode.LocalAxisAdd, 400f, 200f)]
    public void RotateModesReadTheEndAnglesTheirWay(RotateMode mode, float endYaw, float halfYaw)
    {
        var t = NewTransform();
        var tween = Tweens.Rotate(t, new Vector3(0f, endYaw, 0f), 1f, mode).SetEase(Ease.Linear);
        Frames(32);
        // Measures the angle between the rotations instead of comparing yaw numbers, because 315
        // and -45 are the same turn.
        Assert.True(Rotations.Angle(t.Rotation, Rotations.Euler(0f, halfYaw, 0f)) < 0.1f, $"yaw {Yaw(t.Rotation)}");
        Frames(40);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void WorldAndLocalAxisAddsDifferOnATiltedObject()
    {
        var world = NewTransform("w");
        var local = NewTransform("l");
        // Without a tilt the world and local Y axes would coincide and the two modes would give
        // the same result.
        world.Rotation = local.Rotation = Rotations.Euler(0f, 0f, 90f);
        Tweens.Rotate(world, new Vector3(0f, 90f, 0f), 0.25f, RotateMode.WorldAxisAdd);
        Tweens.Rotate(local, new Vector3(0f, 90f, 0f), 0.25f, RotateMode.LocalAxisAdd);
        Frames(20);

        // In a quaternion product the right factor applies first: the world turn goes on the left
        // of the tilt, the local turn on the right.
        var expectedWorld = Rotations.Euler(0f, 90f, 0f) * Rotations.Euler(0f, 0f, 90f);
        var expectedLocal = Rotations.Euler(0f, 0f, 90f) * Rotations.Euler(0f, 90f, 0f);
        Assert.True(Rotations.Angle(world.Rotation, expectedWorld) < 0.05f);
        Assert.True(Rotations.Angle(local.Rotation, expectedLocal) < 0.05f);
        // Guards the test itself: the two expected rotations must really be far apart.
        Assert.True(Rotations.Angle(world.Rotation, local.Rotation) > 45f);
    }

    [Fact]
    public void LookAtTurnsTheForwardAxisTowardThePoint()
    {
        var t = NewTransform();
        Tweens.LookAt(t, new Vector3(5f, 0f, 0f), 0.25f);
        Frames(20);
        // The object stands at the origin, so the direction to the point is the X axis.
        Assert.True(Vector3.Distance(Vector3.UnitX, t.Forward) < 1e-3f);
    }

    [Fact]
    public void APunchSwingsOutByItsStrengthAndComesBackToRest()
    {
        var t = NewTransform();
        t.LocalScale = new Vector3(2f);
        // The lowest value starts above any scale reached here, so the first update replaces it.
        float peak = 0f, low = 9f;
        Tweens.PunchScale(t, new Vector3(0.5f), 1f, vibrato: 6, elasticity: 0f)
            .OnUpdate(() =>
            {
                peak = MathF.Max(peak, t.LocalScale.X);
                low = MathF.Min(low, t.LocalScale.X);
            });
        Frames(70);

        Assert.Equal(new Vector3(2f), t.LocalScale);
        // The peak is rest plus strength, 2 + 0.5. Values are sampled once a frame, so the highest
        // sample may fall a little short of it.
        Assert.InRange(peak, 2.45f, 2.5f);
        Assert.True(low >= 2f - 1e-5f, "no elasticity: never below the start");
    }

    [Fact]
    public void AnElasticPunchSwingsPastTheStart()
    {
        var t = NewTransform();
        float low = 9f;
        // With full elasticity the swing crosses to the far side of the start at 0, so X must turn
        // clearly negative.
        Tweens.PunchPosition(t, new Vector3(1f, 0f, 0f), 1f, vibrato: 6, elasticity: 1f).OnUpdate(() => low = MathF.Min(low, t.LocalPosition.X));
        Frames(70);
        Assert.True(low < -0.3f);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
    }

    [Fact]
    public void AnEndlessPunchPulseRepeatsAndStopsAtRestWhenKilledAtALoopEnd()
    {
        var t = NewTransform();
        int loops = 0;
        var pulse = Tweens.PunchScale(t, new Vector3(0.2f), 0.5f, vibrato: 1, elasticity: 0f).SetLoops(-1).OnStepComplete(() => loops++);
        // 128 frames are exactly four loops of 32, so the scale is read right at a loop's end,
        // where it must be at rest.
        Frames(64 * 2);
        Assert.Equal(4, loops);
        Assert.Equal(Vector3.One, t.LocalScale);
        pulse.Kill();
    }

    [Fact]
    public void AShakeStaysWithinItsStrengthAndReturnsToItsStart()
    {
        var t = NewTransform();
        t.LocalPosition = new Vector3(1f, 2f, 3f);
        float worst = 0f;
        bool moved = false;
        // The zero Z strength must keep that axis still, while X and Y have different limits.
        Tweens.ShakePosition(t, new Vector3(0.5f, 0.25f, 0f), 0.5f, vibrato: 12, randomness: 180f)
            .OnUpdate(() =>
            {
                var d = t.LocalPosition - new Vector3(1f, 2f, 3f);
                moved |= d.LengthSquared() > 1e-4f;
                // Each offset is divided by its own axis's strength, so 1 means the full strength
                // on either axis; the check below allows a little for rounding.
                worst = MathF.Max(worst, MathF.Max(MathF.Abs(d.X) / 0.5f, MathF.Abs(d.Y) / 0.25f));
                Assert.Equal(0f, d.Z, 5);
            });
        Frames(40);

        Assert.True(moved);
        Assert.True(worst <= 1.0001f);
        Assert.Equal(new Vector3(1f, 2f, 3f), t.LocalPosition);
    }

    [Fact]
    public void AJumpArcsToItsHeightAndLandsOnTheEnd()
    {
        var t = NewTransform();
        float top = 0f;
        Tweens.Jump(t, new Vector3(4f, 0f, 0f), 2f, 2, 1f).SetEase(Ease.Linear).OnUpdate(() => top = MathF.Max(top, t.Position.Y));
        // 16 frames are a quarter of the whole time: half of the first jump, so Y is at its height
        // of 2, and X has covered 4 × 0.25 = 1.
        Frames(16); // the top of the first of two jumps
        Assert.Equal(2f, t.Position.Y, 3);
        Assert.Equal(1f, t.Position.X, 3);
        Frames(60);
        Assert.Equal(new Vector3(4f, 0f, 0f), t.Position);
        Assert.Equal(2f, top, 3);
    }

    [Theory]
    [InlineData(false, false, 10f, 3f)]
    [InlineData(false, true, 10f, 13f)]
    [InlineData(true, false, 3f, 10f)]
    [InlineData(true, true, 13f, 10f)]
    public void FromAndRelativeSetWhereAMoveBeginsAndEnds(bool from, bool relative, float firstX, float lastX)
    {
        // With the object at 10 and the argument 3, a plain move goes 10 to 3 and a relative one
        // 10 to 13. From swaps the ends, giving 3 to 10 and 13 to 10.
        var t = NewTransform();
        t.Position = new Vector3(10f, 0f, 0f);
        var tween = Tweens.MoveX(t, 3f, 0.5f).SetEase(Ease.Linear);
        if (from)
        {
            tween.From(relative);
        }
        else if (relative)
        {
            tween.SetRelative();
        }

        // Read before any frame is stepped, so From has to write the starting position at once.
        Assert.Equal(firstX, t.Position.X, 4);
        Frames(40);
        Assert.Equal(lastX, t.Position.X, 4);
    }

    [Fact]
    public void FromAnExplicitValueJumpsThereAndComesBack()
    {
        float alpha = 1f;
        // An explicit From value makes the tween run from 0.2 to the value held at the call, 1;
        // the end value 0 passed first plays no part.
        Tweens.Value(() => alpha, a => alpha = a, 0f, 0.25f).From(0.2f);
        Assert.Equal(0.2f, alpha);
        Frames(20);
        Assert.Equal(1f, alpha);
    }

    [Fact]
    public void SnappingWritesWholeNumbers()
    {
        var rect = new SceneObject("r", rect: true).Transform as RectTransform;
        Tweens.AnchorMove(rect!, new Vector2(10f, 0f), 1f, snapping: true).SetEase(Ease.Linear);
        // Unsnapped, the position would be 10 × 21/64 = 3.28.
        Frames(21);
        Assert.Equal(3f, rect!.AnchoredPosition.X);
    }

    [Fact]
    public void ComponentShortcutsDriveTheirPropertiesAndTargetTheComponent()
    {
        var so = new SceneObject("ui", rect: true);
        var group = so.AddComponent<CanvasGroup>();
        var image = so.AddComponent<UiImage>();
        var light = new SceneObject("light").AddComponent<Light>();
        var rect = (RectTransform)so.Transform;

        Tweens.Fade(group, 0f, 0.25f);
        Tweens.Color(image, Color.Red, 0.25f);
        Tweens.Intensity(light, 3f, 0.25f);
        Tweens.Size(rect, new Vector2(40f, 20f), 0.25f);
        // The query uses the component, not its transform, because the shortcut binds the tween to
        // the component it changes.
        Assert.True(Tweens.IsTweening(group));
        Frames(20);

        Assert.Equal(0f, group.Alpha);
        Assert.Equal(Color.Red, image.Color);
        Assert.Equal(3f, light.Intensity);
        Assert.Equal(new Vector2(40f, 20f), rect.SizeDelta);
    }

    [Fact]
    public void ARendererColourTweenChangesItsOwnMaterialNotTheSharedOne()
    {
        var shared = new Material { Color = Color.White };
        var a = new SceneObject("a").AddComponent<MeshRenderer>();
        var b = new SceneObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Two renderers share one material, so writing the alpha straight to it would also fade
        // the second.
        Tweens.Fade(a, 0.25f, 0.25f);
        Frames(20);

        Assert.Equal(0.25f, a.Material!.Color.A);
        Assert.Equal(1f, shared.Color.A);
        Assert.Same(shared, b.SharedMaterial);
    }

    // A renderer readied for its own material draws with the shared one until a tween first reads it;
    // that read then makes nothing and gives what a clone made then would: the number next in line,
    // the name, and the shared material's properties as they are at that read.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnOwnMaterialMadeAheadIsTheCloneItsFirstReadWouldMake(bool readied)
    {
        var shared = new Material { Name = "GateGreen", Color = Color.White, Transparent = true };
        shared.SetFloat("_Glow", 0.5f);
        var renderer = new SceneObject("gate").AddComponent<MeshRenderer>();
        renderer.SharedMaterial = shared;
        var other = new SceneObject("other").AddComponent<MeshRenderer>();
        other.SharedMaterial = shared;

        // The transform's number is the last one handed out so far, so the next scene object gets
        // the one after it. The check below thereby shows that readying the material uses up no
        // number.
        int lastId = new SceneObject("before").Transform.InstanceId;
        if (readied)
        {
            renderer.ReadyOwnMaterial();
        }

        Assert.Equal(lastId + 1, new SceneObject("after").InstanceId);
        Assert.Same(shared, renderer.SharedMaterial);
        Frames(2);
        Assert.Same(shared, renderer.SharedMaterial);

        // Changed after the readying, so a copy of the properties taken back then would be out of
        // date and fail the comparisons below.
        shared.SetColor("_EmissionColor", Color.Red);
        shared.SetFloat("_Outline", 2f);
        // Makes an ordinary clone as the model for the name. It takes a number too, so it must
        // come before the mark that predicts the next one.
        _ = other.Material;
        int nextId = new SceneObject("mark").Transform.InstanceId + 1;
        Material? own = null;
        long made = Allocations.During(() => own = renderer.Material!);

        // The readied read must allocate nothing, and the unreadied one must allocate, which shows
        // that the measurement works.
        Assert.Equal(readied, made == 0);
        Assert.NotNull(own);
        Assert.NotSame(shared, own);
        Assert.Equal(nextId, own.InstanceId);
        Assert.Equal(other.Material!.Name, own.Name);
        Assert.Equal(shared.Shader, own.Shader);
        Assert.True(own.Transparent);
        Assert.Equal(shared.Colors.ToList(), own.Colors.ToList());
        Assert.Equal(shared.Floats.ToList(), own.Floats.ToList());
        // A second read must return the same material, not clone again.
        Assert.Same(own, renderer.Material);

        // Its own from then on: the tween writes it, not the shared one.
        Tweens.Fade(renderer, 0.25f, 0.25f);
        Frames(20);
        Assert.Equal(0.25f, own.Color.A);
        Assert.Equal(1f, shared.Color.A);
    }

    [Fact]
    public void ARigidBodyMoveAdvancesInThePhysicsStepThroughTheBody()
    {
        var body = new SceneObject("wall").AddComponent<RigidBody>();
        body.IsKinematic = true;
        var tween = Tweens.Move(body, new Vector3(0f, 0f, 2f), 0.2f).SetEase(Ease.Linear);
        // The slot is chosen by the rigid body overload; nothing here calls SetUpdate.
        Assert.Equal(TweenUpdate.Physics, tween.UpdateSlot);
        // Five frames of 0.02 are 0.1 seconds, half the duration, so the body is half way to 2.
        Frames(5, 0.02f);
        Assert.Equal(1f, body.Transform.Position.Z, 3);
        Frames(10, 0.02f);
        Assert.Equal(2f, body.Transform.Position.Z, 3);
    }
}
