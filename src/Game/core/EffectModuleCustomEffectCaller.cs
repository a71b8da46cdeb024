/// <summary>Fires keyed effect presets of the scene's <see cref="CustomEffectsController"/>.</summary>
public sealed class EffectModuleCustomEffectCaller : EffectModule
{
    public List<EffectPresetType> effectTypes = new();

    public override void ActivateModule()
    {
        var controller = Singleton<CustomEffectsController>.I;
        // Without a controller in the scene, or with a null list, the activation does nothing.
        if (controller == null || effectTypes is null)
        {
            return;
        }

        // Types are passed on in list order; one listed twice is used twice.
        for (int k = 0; k < effectTypes.Count; k++)
        {
            controller.UseCustomEffect(effectTypes[k]);
        }
    }
}
