using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Enemies;

/// <summary>A killed enemy's parts on the dead-enemy layer fall through arrows but land on the road.</summary>
public sealed class DeadEnemyLayerTests : IDisposable
{
    private readonly RuntimeFixture _fixture = new();

    private EngineRuntime Rt => _fixture.Runtime;

    public void Dispose()
    {
        _fixture.Dispose();
        Physics.ResetSettings();
        Layers.Reset();
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(PhysicsLayers.ArrowLayer, false)]
    public void ADeadPartLandsOnTheRoadButNotOnArrows(int floorLayer, bool held)
    {
        // The scene's own table lists only the arrow layer: the dead-enemy layer needs no entry.
        var table = new SceneObject("PhysicsLayers").AddComponent<PhysicsLayers>();
        table.layers.Add(new PhysicsLayers.Entry { layer = PhysicsLayers.ArrowLayer, name = "Arrow" });
        var floor = new SceneObject("Floor") { Layer = floorLayer };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        var part = new SceneObject("Part") { Layer = PhysicsLayers.DeadEnemyLayer };
        part.Transform.Position = new Vector3(0f, 1f, 0f);
        part.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        part.AddComponent<RigidBody>();

        for (int i = 0; i < 90; i++)
        {
            Rt.Frame(1f / 60f);
        }

        Assert.Equal(PhysicsLayers.DeadEnemyLayer, Layers.NameToLayer(PhysicsLayers.DeadEnemyLayerName));
        Assert.Equal(held, part.Transform.Position.Y > 0f);
    }
}
