/// <summary>Plays tween template groups on the components its groups list.</summary>
public sealed class EffectModuleTweenCreator : EffectModule
{
    public List<ModuleTweenGroup> tweenGroups = new();

    public override void ActivateModule()
    {
        if (tweenGroups is null)
        {
            return;
        }

        for (int k = 0; k < tweenGroups.Count; k++)
        {
            tweenGroups[k]?.Activate();
        }
    }
}
