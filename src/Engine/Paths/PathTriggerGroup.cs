namespace Fletchline.Engine;

/// <summary>A named list of triggers on a path.</summary>
public sealed class PathTriggerGroup
{
    public string Name { get; set; } = "";

    public List<PathTrigger> Triggers { get; set; } = new();

    /// <summary>Adds a trigger at <paramref name="fraction"/> and returns it.</summary>
    public PathTrigger Add(double fraction, string name = "", PathTriggerDirection direction = PathTriggerDirection.Forward)
    {
        var t = new PathTrigger { Name = name, Fraction = Math.Clamp(fraction, 0.0, 1.0), Direction = direction };
        Triggers.Add(t);
        return t;
    }

    /// <summary>A copy holding copies of the triggers (handlers kept).</summary>
    public PathTriggerGroup Copy()
    {
        var g = new PathTriggerGroup { Name = Name };
        for (int i = 0; i < Triggers.Count; i++)
        {
            if (Triggers[i] is { } t)
            {
                g.Triggers.Add(t.Copy());
            }
        }

        return g;
    }
}
