namespace Fletchline.Engine;

public partial class EngineRuntime
{
    /// <summary>Storage given back by transforms' child lists, for the next child list that grows.</summary>
    internal ArrayShelf<Transform> ChildShelf { get; } = new();

    /// <summary>Storage given back by scenes' root lists, for the next root list that grows.</summary>
    internal ArrayShelf<SceneObject> RootShelf { get; } = new();
}
