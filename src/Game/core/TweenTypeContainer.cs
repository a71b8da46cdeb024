using Fletchline.Engine;

/// <summary>One group of tween templates; the i-th template animates the i-th component of a play request.</summary>
public sealed class TweenTypeContainer
{
    public TweenTemplateType tweenTemplateType;
    public List<TweenTemplate?> tweenAnimations = new();

    /// <summary>Builds and plays every template on its component; a list that does not line up with the templates plays nothing.</summary>
    public void Play(List<TweenPlayInstruction?>? componentsOrdered)
    {
        var templates = tweenAnimations;
        if (componentsOrdered is null || templates is null || componentsOrdered.Count != templates.Count)
        {
            Log.Error("COMPONENTS ARE FAULTY");
            return;
        }

        for (int i = 0; i < templates.Count; i++)
        {
            var template = templates[i];
            var inst = componentsOrdered[i];
            if (template == null || inst is null || inst.targetComponent == null)
            {
                continue;
            }

            float d = inst.useCustomDuration ? MathF.Max(inst.customDuration, 0f) : -1f;
            template.CreateTween(inst.targetComponent, inst.customMultiplier, d)?.Play();
        }
    }
}
