using Fletchline.Engine;

/// <summary>The layer and tag test shared by the contact listeners.</summary>
internal static class ListenerFilter
{
    /// <summary>
    /// True when <paramref name="other"/> is on a layer of <paramref name="mask"/> and, unless the
    /// tag is empty or blank, carries <paramref name="tag"/>. A listener with no layer at all never
    /// passes anything, which is almost always a forgotten setting: it is reported once.
    /// </summary>
    public static bool Passes(Component owner, ref bool warned, LayerMask mask, string? tag, SceneObject? other)
    {
        if (other is null)
        {
            return false;
        }

        if (mask.Value == 0)
        {
            if (!warned)
            {
                warned = true;
                Log.Warning($"{owner.GetType().Name} on '{owner.SceneObject.Name}' has no target layer set; its contacts are ignored");
            }

            return false;
        }

        if (!mask.Contains(other.Layer))
        {
            return false;
        }

        return string.IsNullOrWhiteSpace(tag) || other.Tag == tag;
    }
}
