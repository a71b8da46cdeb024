/// <summary>Raises a scene event whose listeners are set in the scene data.</summary>
public sealed class EffectModuleEventCaller : EffectModule
{
    public SceneEvent eventToCall = new();

    public override void ActivateModule() => eventToCall?.Invoke();
}
