/*
 * Gives physics tests default settings, a clock that advances by exact steps, and ready-made
 * boxes. Settings and layers are reached statically, outside the runtime, so they are reset both
 * before and after a test.
 */
using System.Numerics;

namespace Fletchline.Engine.Tests.Physics;

/// <summary>A runtime with a recorded log and default physics settings; everything is undone after each test.</summary>
public abstract class PhysicsFixture : RuntimeFixture
{
    protected PhysicsFixture()
    {
        Engine.Physics.ResetSettings();
        Layers.Reset();
    }

    protected IReadOnlyList<string> Warnings => Logs.Warnings;

    /// <summary>
    /// Looked up from Runtime at each use, so it follows a restarted runtime.
    /// </summary>
    protected PhysicsWorld World => PhysicsWorld.Of(Runtime);

    /// <summary>Runs whole frames of one physics step each.</summary>
    protected void Steps(int n, float dt = 0.02f)
    {
        // Must equal the frame time below, or a frame could run no step or several.
        Runtime.Clock.PhysicsStepLength = dt;
        for (int i = 0; i < n; i++)
        {
            Runtime.Frame(dt);
        }
    }

    protected static SceneObject Box(string name, Vector3 position, Vector3 size, bool body = false, bool trigger = false)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        if (body)
        {
            obj.AddComponent<RigidBody>();
        }

        return obj;
    }

    /// <summary>
    /// The top face lies at y = 0, so a unit box rests with its centre at 0.5.
    /// </summary>
    protected static SceneObject Ground() => Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));

    protected override void Cleanup()
    {
        Engine.Physics.ResetSettings();
        Layers.Reset();
    }
}
