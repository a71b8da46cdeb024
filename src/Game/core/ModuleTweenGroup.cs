/// <summary>A template group to play and the components to animate, one per template, in order.</summary>
public sealed class ModuleTweenGroup
{
    public TweenTemplateType tweenType;
    public List<ModuleTweenContainer> tweenContainers = new();

    public void Activate()
    {
        var controller = Singleton<TweenController>.I;
        if (controller == null)
        {
            return;
        }

        // The registry keeps nothing of the list, so its lists serve every group's plays. A missing slot
        // makes the list shorter on purpose so that the registry refuses a request that does not line up.
        var list = controller.TakeRequestList();
        if (tweenContainers is not null)
        {
            for (int k = 0; k < tweenContainers.Count; k++)
            {
                var container = tweenContainers[k];
                if (container is not null)
                {
                    list.Add(container.inst);
                }
            }
        }

        try
        {
            controller.PlayTween(tweenType, list);
        }
        finally
        {
            controller.ReturnRequestList(list);
        }
    }

    /// <summary>Makes ahead what the group's first play on its components needs (see <see cref="TweenController.ReadyTargets"/>).</summary>
    public void ReadyTargets() => Singleton<TweenController>.I?.ReadyTargets(tweenType, tweenContainers);

    /// <summary>Authoring step: one empty slot per template of the group, labelled with the kind it expects.</summary>
    public void ChangeTypes()
    {
        tweenContainers ??= new List<ModuleTweenContainer>();
        tweenContainers.Clear();
        var controller = Singleton<TweenController>.I;
        if (controller == null)
        {
            return;
        }

        var kinds = controller.GetTweenTargetTypes(tweenType);
        for (int k = 0; k < kinds.Count; k++)
        {
            tweenContainers.Add(new ModuleTweenContainer(kinds[k]));
        }
    }
}
