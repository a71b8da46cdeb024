/*
 * Loads three templates from the repository's real content, so a broken asset fails here and not
 * only in the running game. The runner and the track are instantiated before they are read; the
 * crosshair is inspected as a template.
 */
using Fletchline.Engine;
using Fletchline.Engine.Content;

namespace Fletchline.Game.Tests.Combat;

public sealed class RunnerContentTests
{
    [Fact]
    public void TheRunnerCharacterHoldsItsBowAndTheTrackAndCrosshairLoad()
    {
        using var fixture = new RuntimeFixture();
        var library = new ContentLibrary(RepoPaths.Content, typeof(GameStatesController).Assembly);

        var runner = EngineObject.Instantiate(library.GetTemplate("RunnerCharacter"));
        var rig = runner.GetComponent<HumanoidRig>()!;
        Assert.True(rig.IsBuilt);
        Assert.NotNull(rig.GetBone(HumanBone.RightHand));
        // A blend of 1 must already hold on the fresh instance, before any frame is stepped.
        Assert.Equal(1f, runner.GetComponent<Animator>()!.GetFloat("holdBlend"));

        var track = EngineObject.Instantiate(library.GetTemplate("StraightTestTrack")).GetComponent<PathSpline>()!;
        Assert.Equal(200f, track.Length, 1);

        var crosshair = library.GetTemplate("Crosshair");
        Assert.IsType<RectTransform>(crosshair.Transform);
        Assert.NotNull(crosshair.GetComponent<BumpGeneric>());
    }
}
