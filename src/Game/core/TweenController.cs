using Fletchline.Engine;

/// <summary>
/// The registry of tween templates by group. Effect modules ask it to play a group on a list of
/// components, the i-th template of the group on the i-th component. The map is built on the
/// registry's first frame; until then a play request does nothing.
/// </summary>
public sealed class TweenController : Singleton<TweenController>
{
    public List<TweenTypeContainer> tweenTypeContainers = new();

    [NonContent]
    public Dictionary<TweenTemplateType, TweenTypeContainer> tweenTypeToContainers = new();

    /// <summary>How many tweens of its kind each template makes ahead (see <see cref="TweenTemplate.ReadyAhead"/>): the most a level has alive at once.</summary>
    private const int ReadiedTweens = 2;

    // The templates play on gate hits and pickups in the run; their first tweens are made with the scene.
    protected override void OnStart()
    {
        RebuildMap();
        if (tweenTypeContainers is null)
        {
            return;
        }

        for (int k = 0; k < tweenTypeContainers.Count; k++)
        {
            var templates = tweenTypeContainers[k]?.tweenAnimations;
            if (templates is null)
            {
                continue;
            }

            for (int i = 0; i < templates.Count; i++)
            {
                var template = templates[i];
                if (template != null)
                {
                    template.ReadyAhead(ReadiedTweens);
                }
            }
        }
    }

    // The lists play requests are gathered in, lent to one request at a time (a play started from inside
    // another takes the next): every gate and pickup module plays through them, most first in the run.
    private readonly Stack<List<TweenPlayInstruction?>> _requestLists = new(new[] { new List<TweenPlayInstruction?>(8), new List<TweenPlayInstruction?>(8) });

    /// <summary>An empty list for one play request, to hand back by <see cref="ReturnRequestList"/> when the request is made.</summary>
    public List<TweenPlayInstruction?> TakeRequestList() => _requestLists.Count > 0 ? _requestLists.Pop() : new List<TweenPlayInstruction?>(8);

    public void ReturnRequestList(List<TweenPlayInstruction?> list)
    {
        list.Clear();
        _requestLists.Push(list);
    }

    public void PlayTween(TweenTemplateType templateTypeToPlay, List<TweenPlayInstruction?>? componentsOrdered)
    {
        if (tweenTypeToContainers.TryGetValue(templateTypeToPlay, out var container))
        {
            container.Play(componentsOrdered);
        }
    }

    /// <summary>
    /// Makes ahead what the group's templates need at their first step on these components, for a
    /// request <see cref="PlayTween"/> would get from them (the slots that are set, in order).
    /// </summary>
    public void ReadyTargets(TweenTemplateType type, List<ModuleTweenContainer>? containers)
    {
        var templates = ContainerOf(type)?.tweenAnimations;
        if (templates is null || containers is null)
        {
            return;
        }

        int set = 0;
        for (int k = 0; k < containers.Count; k++)
        {
            if (containers[k] is not null)
            {
                set++;
            }
        }

        if (set != templates.Count)
        {
            return;
        }

        int i = 0;
        for (int k = 0; k < containers.Count; k++)
        {
            if (containers[k] is { } container)
            {
                templates[i++]?.ReadyTarget(container.inst?.targetComponent);
            }
        }
    }

    // The container the map gives a type (a later one replaces an earlier one), whether the map is built yet or not.
    private TweenTypeContainer? ContainerOf(TweenTemplateType type)
    {
        if (tweenTypeContainers is null)
        {
            return null;
        }

        for (int k = tweenTypeContainers.Count - 1; k >= 0; k--)
        {
            if (tweenTypeContainers[k] is { } container && container.tweenTemplateType == type)
            {
                return container;
            }
        }

        return null;
    }

    /// <summary>The target kinds the group's templates expect, in order (an authoring aid; the map is rebuilt first).</summary>
    public List<TweenTemplate.TargetType> GetTweenTargetTypes(TweenTemplateType wantedType)
    {
        RebuildMap();
        var kinds = new List<TweenTemplate.TargetType>();
        if (!tweenTypeToContainers.TryGetValue(wantedType, out var container) || container.tweenAnimations is null)
        {
            return kinds;
        }

        for (int k = 0; k < container.tweenAnimations.Count; k++)
        {
            var template = container.tweenAnimations[k];
            if (template != null)
            {
                kinds.Add(template.targetType);
            }
        }

        return kinds;
    }

    // A later container of a type replaces an earlier one.
    private void RebuildMap()
    {
        tweenTypeToContainers.Clear();
        if (tweenTypeContainers is null)
        {
            return;
        }

        for (int k = 0; k < tweenTypeContainers.Count; k++)
        {
            var container = tweenTypeContainers[k];
            if (container is not null)
            {
                tweenTypeToContainers[container.tweenTemplateType] = container;
            }
        }
    }
}
