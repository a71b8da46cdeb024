using Fletchline.Engine;

#pragma warning disable CS8981 // The marker's name is lower case in the scene data that names it.

/// <summary>A developer marker under the level: the object it names is shown when the climax starts.</summary>
public sealed class test : Component
{
    public SceneObject? toOpenOnFps;
}
