/*
 * Loads a JSON template through a content library, instantiates it and activates the container it
 * describes. The test writes the template to a temporary directory, has the library validate it,
 * then checks the references between objects first as wiring and last by their effects on the
 * scene.
 */
using Fletchline.Engine;
using Fletchline.Engine.Content;

namespace Fletchline.Game.Tests.Effects;

/// <summary>Feedback is data: a container's modules, a module's records and a scene event load from a template.</summary>
public sealed class EffectContentTests : EffectsFixture
{
    /// <summary>
    /// References name objects inside the template, and "." is its root, Gate itself. The spawn
    /// module sits on Fx but is left out of the container's list, so activating the container
    /// spawns nothing and the test only reads its record.
    /// </summary>
    private const string Gate = """
        { "name": "Gate",
          "components": [ { "$type": "ContainerHolder",
                            "effects": { "delayedCall": true, "delay": 0,
                                         "modules": [ { "ref": "Fx", "component": "EffectModuleSetActive" },
                                                      { "ref": "Fx", "component": "EffectModuleEventCaller" } ] } } ],
          "children": [
            { "name": "Fx", "components": [
                { "$type": "EffectModuleSetActive", "objectsToClose": [ { "ref": "Closed" } ] },
                { "$type": "EffectModuleEventCaller",
                  "eventToCall": { "listeners": [ { "target": { "ref": "Bumped", "component": "AsymmetricalBump" }, "method": "Activate" } ] } },
                { "$type": "EffectModuleSpawnObject",
                  "objectsToSpawn": [ { "poolType": 1, "spawnPosTarget": { "ref": "." }, "scaleMultiplierActive": true, "scaleMultiplier": 2 } ] } ] },
            { "name": "Closed" },
            { "name": "Bumped", "components": [ { "$type": "AsymmetricalBump", "yBumpActive": true, "yBumpFirstScale": 3, "yBumpLastScale": 3 } ] } ] }
        """;

    [Fact]
    public void TemplateWiresModulesRecordsAndEventsByReference()
    {
        string root = Path.Combine(Path.GetTempPath(), "fletchline-fx-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        try
        {
            File.WriteAllText(Path.Combine(root, "templates", "Gate.json"), Gate);
            // Two assemblies are passed because the "$type" names come from both: the effect
            // modules from the game's, ContainerHolder from the tests'.
            var content = new ContentLibrary(root, typeof(EffectModule).Assembly, typeof(ContainerHolder).Assembly);
            Assert.Empty(content.Validate());

            var gate = EngineObject.Instantiate(content.GetTemplate("Gate"));
            var holder = gate.GetComponent<ContainerHolder>()!;
            Assert.Equal(2, holder.effects.modules.Count);
            var spawn = gate.Transform.Find("Fx")!.SceneObject.GetComponent<EffectModuleSpawnObject>()!;
            Assert.Equal(2f, spawn.objectsToSpawn[0].scaleMultiplier);
            Assert.Same(gate.Transform, spawn.objectsToSpawn[0].spawnPosTarget);

            // The template's delay of 0 makes the run finish inside this call, so no frame is
            // stepped before the checks. The bump's first and last Y scales are both 3, which
            // gives one value to expect.
            holder.effects.Activate(false);
            Assert.False(gate.Transform.Find("Closed")!.SceneObject.ActiveSelf);
            Assert.Equal(3f, gate.Transform.Find("Bumped")!.LocalScale.Y);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
