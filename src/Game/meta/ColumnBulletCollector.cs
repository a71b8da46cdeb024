using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The gathering point of one grid column: where its arrows and their buff copies wait at Play before
/// they fly into the bow. Each arrow gets a slot by the row of its cell (side by side) and by its copy
/// number (the source in front, its copies stepping back).
/// </summary>
public class ColumnBulletCollector : Component
{
    public Transform? mainT;

    [NonContent]
    public GridColumn? column;

    public void Init(GridColumn owner) => column = owner;

    /// <summary>The rotation arrows take at the gathering point.</summary>
    public Quaternion TargetRotation => (mainT != null ? mainT : Transform).Rotation;

    /// <summary>The world position of an item's slot, from its cell's row, its copy number and the column's buffs.</summary>
    public Vector3 GetTargetPos(BulletMerge item)
    {
        var grid = Singleton<GridMerge>.I;
        float vertical = grid != null ? grid.collectorVerticalOffset : 0.3f;
        float horizontal = grid != null ? grid.collectorHorizontalOffset : 0.5f;
        float zShift = grid != null ? grid.collectorModifierZOffset : 1.2f;
        var modifier = column != null ? column.modifier : null;
        var first = modifier != null ? modifier.CurrentType : ColumnModifierType.None;
        var second = modifier != null ? modifier.CurrentSecondType : ColumnModifierType.None;

        int copies = ColumnModifierController.CopiesOf(first) + ColumnModifierController.CopiesOf(second);
        float depth = copies > 0 ? ((((float)(copies - item.SameElementIndex)) / copies) - 0.5f) * vertical * copies : 0f;

        int rows = (column != null ? column.GetOccupiedElementCount() : 1) - 1;
        int row = item.CurrentGridElement != null ? item.CurrentGridElement.rowIndex : 0;
        float lateral = rows != 0 ? -((((float)(rows - row)) / rows) - 0.5f) * rows * horizontal : 0f;

        float shift = first != ColumnModifierType.None ? zShift : 0f;
        var origin = (mainT != null ? mainT : Transform).Position;
        return origin + (Vector3.UnitX * lateral) + (Vector3.UnitZ * (depth + shift));
    }
}
