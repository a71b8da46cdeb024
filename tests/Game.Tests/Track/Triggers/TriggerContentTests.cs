/*
 * Checks the trigger volumes as they ship in the content library, in contrast to triggers put
 * together in code. Templates are looked up by name and checked for layer, collider, mask and
 * hand-over settings. One test then moves a real collider through an instantiated slow zone frame
 * by frame, so that entry and exit come from the physics contacts.
 */
using System.Numerics;
using Fletchline.Engine;
using Fletchline.Engine.Content;

namespace Fletchline.Game.Tests.Track.Triggers;

/// <summary>The shipped trigger volumes: their layers, and real contacts of a runner riding through them.</summary>
public sealed class TriggerContentTests : IDisposable
{
    private const int VolumeLayer = 12;

    private readonly TriggerFixture _rig = new();
    private readonly ContentLibrary _library =
        new(RepoPaths.Content, typeof(GameStatesController).Assembly);

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Each name must match a template in the content library; a new volume is covered once its
    /// name is added here.
    /// </summary>
    public static TheoryData<string> Volumes() => new()
    {
        "RunStartTrigger", "ClimaxSpeedTrigger", "TutorialClimaxSpeedTrigger", "SlowZone", "FastZone",
        "BaseSpeedTrigger", "FailTrigger", "LoseTrigger", "EnemyWakeTrigger", "BossFaceTrigger", "FogTrigger",
        "ClimaxPlateTrigger", "ChestStopTrigger", "BonusChestTrigger", "RevealTrigger", "SwitchGatePlate", "PopupGatePlate",
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void EveryVolumeIsATriggerOnTheTrackTriggerLayerListeningForTheRunner(string name)
    {
        var obj = EngineObject.Instantiate(_library.GetTemplate(name));
        Assert.Equal(VolumeLayer, obj.Layer);
        Assert.True(obj.GetComponent<BoxCollider>()!.IsTrigger);

        // Volumes with their own mask listen for the runner's layer; the others use the tuning values'.
        foreach (var c in obj.Components)
        {
            // Reflection finds the mask by its field name whatever the component's type. GetField
            // sees public fields, and components without one are skipped.
            var field = c.GetType().GetField("targetLayerMask");
            if (field != null)
            {
                Assert.Equal(TriggerFixture.RunnerMask, (LayerMask)field.GetValue(c)!);
            }
        }
    }

    [Fact]
    public void TheTutorialHandOverIsATutorialAndThePlainOneStopsTheRunner()
    {
        var plain = _library.GetTemplate("ClimaxSpeedTrigger").GetComponent<PlayerSpeedTrigger>()!;
        var tutorial = _library.GetTemplate("TutorialClimaxSpeedTrigger").GetComponent<PlayerSpeedTrigger>()!;
        Assert.False(plain.isTutorial);
        Assert.True(tutorial.isTutorial);
        Assert.Equal(0f, plain.targetSpeed);
    }

    /// <summary>
    /// A body on another layer takes the same path but must keep the factor at 1 throughout.
    /// </summary>
    [Theory]
    [InlineData(TriggerFixture.RunnerLayer, 0.5f)]
    [InlineData(TriggerFixture.OtherLayer, 1f)]
    public void ARunnerColliderRidingThroughASlowZoneIsSlowedOnlyInside(int layer, float inside)
    {
        var zone = EngineObject.Instantiate(_library.GetTemplate("SlowZone"), new Vector3(0f, 0f, 10f), Quaternion.Identity);
        var body = new SceneObject("RunnerBody") { Layer = layer };
        var box = body.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.6f, 1.8f, 0.6f);
        body.Transform.Position = new Vector3(0f, 1f, 0f);
        _rig.Frames(2);

        float seenInside = 0f;
        // The body moves from z 0 to z 30 in steps of 0.5, and the zone is centred at 10. Samples
        // are taken from 6.5 to 13.5, and the last one is kept. Had no sample been taken,
        // seenInside would stay 0 and match neither row.
        for (int k = 0; k < 60; k++)
        {
            body.Transform.Position += new Vector3(0f, 0f, 0.5f);
            _rig.Frames(1);
            if (MathF.Abs(body.Transform.Position.Z - 10f) < 4f)
            {
                seenInside = _rig.Movement.mlp;
            }
        }

        Assert.Equal(inside, seenInside, 5);
        // At z 30 the body is well past the zone, so the factor must be back at 1.
        Assert.Equal(1f, _rig.Movement.mlp, 5);
        Assert.NotNull(zone);
    }
}
