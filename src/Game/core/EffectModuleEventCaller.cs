/// <summary>Raises a scene event whose listeners are set in the scene data.</summary>
public sealed class EffectModuleEventCaller : EffectModule
{
    public SceneEvent eventToCall = new();

    // Bound with the module: a module on a pickup or a gate is made with the scene and first fired in the run.
    protected override void OnCreate() => eventToCall?.Ready();

    public override void ActivateModule() => eventToCall?.Invoke();
}
