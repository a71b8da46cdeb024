using System.Numerics;

namespace Fletchline.Engine;

/// <summary>Rotation keys applied in order on top of a follower's along-the-path rotation.</summary>
public sealed class PathRotationModifier
{
    public List<PathRotationKey> Keys { get; set; } = new();

    /// <summary>The first key, made (no target, blend 0) when there is none.</summary>
    public PathRotationKey FirstKey
    {
        get
        {
            if (Keys.Count == 0 || Keys[0] is null)
            {
                var key = new PathRotationKey();
                if (Keys.Count == 0)
                {
                    Keys.Add(key);
                }
                else
                {
                    Keys[0] = key;
                }
            }

            return Keys[0];
        }
    }

    public Quaternion Apply(Quaternion rotation, Vector3 position)
    {
        for (int i = 0; i < Keys.Count; i++)
        {
            if (Keys[i] is { } key)
            {
                rotation = key.Apply(rotation, position);
            }
        }

        return rotation;
    }
}
