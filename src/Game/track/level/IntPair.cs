/// <summary>
/// Two integers: an index range (x inclusive, y exclusive) of a level list, or a (min, max) pair.
/// </summary>
public struct IntPair
{
    public int x;
    public int y;

    public IntPair(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public override readonly string ToString() => $"({x}, {y})";
}
