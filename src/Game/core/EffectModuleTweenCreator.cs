/// <summary>Plays tween template groups on the components its groups list.</summary>
public sealed class EffectModuleTweenCreator : EffectModule
{
    public List<ModuleTweenGroup> tweenGroups = new();

    // Its first plays come in the run (a gate's hit): what their first steps need is made now.
    protected override void OnStart()
    {
        if (tweenGroups is null)
        {
            return;
        }

        for (int k = 0; k < tweenGroups.Count; k++)
        {
            tweenGroups[k]?.ReadyTargets();
        }
    }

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
