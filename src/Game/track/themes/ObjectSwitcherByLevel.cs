using Fletchline.Engine;

/// <summary>Pairs of objects that can be flipped one pair at a time: the first is hidden and the second shown.</summary>
public class ObjectSwitcherByLevel : Component
{
    public List<ObjectPair> objects2switch = new();

    public void ReplacePair(int index)
    {
        if (index < 0 || index >= objects2switch.Count || objects2switch[index] is not { } pair)
        {
            return;
        }

        if (pair.firstObject != null)
        {
            pair.firstObject.SetActive(false);
        }

        if (pair.secondObject != null)
        {
            pair.secondObject.SetActive(true);
        }
    }

    public class ObjectPair
    {
        public SceneObject? firstObject;
        public SceneObject? secondObject;
    }
}
