/*
 * Splits a load in two: Prepare checks the index and hands back an action, and objects are made
 * only when that action runs.
 */
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Core;

/// <summary>Scenes built by code: index i makes one root object named "scene i".</summary>
public sealed class FakeScenes : ISceneSource
{
    public int Prepared { get; private set; }

    public int SceneCount => 2;

    public string SceneName(int index) => $"scene {index}";

    public Action Prepare(int index)
    {
        if (index < 0 || index >= SceneCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"no scene {index}");
        }

        // Counted after the range check, so a refused index adds nothing.
        Prepared++;
        return () =>
        {
            var root = new SceneObject($"scene {index}");
            root.AddComponent<Probe>().Label = $"scene {index}";
        };
    }
}
