using Fletchline.Engine;

namespace Fletchline.Game.Tests.Core;

/// <summary>Scenes built by code: index i runs builders[i] each time it is loaded.</summary>
public sealed class CoreScenes : ISceneSource
{
    private readonly Action[] _builders;

    public CoreScenes(params Action[] builders)
    {
        _builders = builders;
    }

    public int SceneCount => _builders.Length;

    public string SceneName(int index) => "Scene" + index;

    public Action Prepare(int index) => _builders[index];
}
