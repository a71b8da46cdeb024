using Fletchline.Engine;

/// <summary>
/// One buff kind that the slot machine can hand out, with the cell-top tints of a column that has it as
/// its first buff. <see cref="chance"/> is carried by the data; the choice draws kinds with equal weight.
/// </summary>
public sealed class ColumnModifierChanceContainer
{
    public ColumnModifierType modifierType;
    public int chance = 1;
    public Color deactiveColor = Color.White;
    public Color activeColor = Color.White;
}
