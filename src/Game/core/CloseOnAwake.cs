using Fletchline.Engine;

/// <summary>Hides its object as soon as it is created (objects authored visible for editing).</summary>
public sealed class CloseOnAwake : Component
{
    protected override void OnCreate() => SceneObject.SetActive(false);
}
