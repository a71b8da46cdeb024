using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// Moves its object to the centre of its active parts without moving the parts. The hierarchy below
/// the object is flat afterwards: every active descendant becomes a direct child.
/// </summary>
public sealed class RealignCenterAccordingToChildren : Component
{
    private readonly List<Transform> _parts = new();

    public void Realign()
    {
        _parts.Clear();
        Collect(Transform);
        if (_parts.Count == 0)
        {
            return;
        }

        var sum = Vector3.Zero;
        for (int k = 0; k < _parts.Count; k++)
        {
            _parts[k].SetParent(null, true);
            sum += _parts[k].Position;
        }

        Transform.Position = sum / _parts.Count;
        for (int k = 0; k < _parts.Count; k++)
        {
            _parts[k].SetParent(Transform, true);
        }

        _parts.Clear();
    }

    private void Collect(Transform parent)
    {
        for (int k = 0; k < parent.ChildCount; k++)
        {
            var child = parent.GetChild(k);
            if (!child.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            _parts.Add(child);
            Collect(child);
        }
    }
}
