using Fletchline.Engine;

/// <summary>Switches the scene's fog on or off when created; the track's gates read <see cref="active"/>.</summary>
public sealed class FogLODApplier : Singleton<FogLODApplier>
{
    public bool active = true;

    protected override void OnCreate() => RenderSettings.Fog = active;
}
