namespace Fletchline.Engine;

public partial class EngineRuntime
{
    /// <summary>Storage given back by transforms' child lists, for the next child list that grows.</summary>
    internal ArrayShelf<Transform> ChildShelf { get; } = new();

    /// <summary>Storage given back by scenes' root lists, for the next root list that grows.</summary>
    internal ArrayShelf<SceneObject> RootShelf { get; } = new();

    /// <summary>
    /// Readies storage for <paramref name="lists"/> transforms at once to gather up to
    /// <paramref name="children"/> children each in play (an arrow carrying a volley's ring): the shelf
    /// gets that many arrays of every length a child list passes through on the way, so none of them is
    /// made when it grows. What the shelf holds already counts.
    /// </summary>
    public void ReserveChildRoom(int children, int lists)
    {
        if (children <= 0 || lists <= 0)
        {
            return;
        }

        int most = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Min(children, 1 << 30));
        for (int length = 4; ; length *= 2)
        {
            ChildShelf.Stock(length, lists);
            if (length >= most)
            {
                return;
            }
        }
    }
}
