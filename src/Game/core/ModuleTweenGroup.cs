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

        // A fresh list per play: the registry keeps nothing of it, and a missing slot makes the
        // list shorter on purpose so that the registry refuses a request that does not line up.
        var list = new List<TweenPlayInstruction?>(tweenContainers?.Count ?? 0);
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

        controller.PlayTween(tweenType, list);
    }
}
