/*
 * Extends GridMergeFixture with what column buffs need and passes most calls straight through to
 * it. All the extra objects are added in the inner rig's beforeStart callback, so they exist
 * before the scene starts: first the arrow template gets its trigger box, then each column its
 * buff parts, and finally the controller is configured and activated. A test can hook in just
 * before that activation with its own beforeStart.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Meta;

/// <summary>
/// The merge-screen rig with column buffs: every column gets its buff display, a trigger volume one step
/// beyond its last cell (on the merge-item layer, which the arrows' trigger boxes are on too) and a
/// gathering point past it; a buff controller with the given kinds and no slot machine (so a spin is
/// placed at once), or with <paramref name="machines"/> two slot machines of one face each.
/// </summary>
public sealed class BuffFixture : IDisposable
{
    public const int MergeItemLayer = 14;

    public BuffFixture(int columns = 3, ColumnModifierType[]? kinds = null, bool machines = false, Action<BuffFixture>? beforeStart = null)
    {
        // Inner is assigned only when this constructor call returns. Code that runs in the
        // callback during construction therefore works through rig; Grid, Cell and the other
        // forwarding members depend on Inner.
        Inner = new GridMergeFixture(columns, beforeStart: rig =>
        {
            // The box goes on the template inside a template build, so that arrows copied from it
            // carry the trigger and the layer as well.
            using (rig.Rt.BeginTemplateBuild())
            {
                var template = rig.Table.bulletMergeTemplate!;
                template.Layer = MergeItemLayer;
                var box = template.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(0.2f, 0.2f, 0.8f);
            }

            foreach (var column in rig.Grid.columns)
            {
                AddBuffParts(column);
            }

            var obj = new SceneObject("buffs");
            // The controller stays inactive until its kinds, its machines and the caller's own
            // changes are in place. Activated earlier, it could start with an empty list of kinds.
            obj.SetActive(false);
            Controller = obj.AddComponent<ColumnModifierController>();
            // With fetching off, the kinds come from the list filled below instead of from the
            // stored unlocks, so a test needs no unlock manager.
            Controller.fetchModifiersFromUnlocked = false;
            foreach (var kind in kinds ?? new[] { ColumnModifierType.X2 })
            {
                Controller.modifierChanceContainers.Add(new ColumnModifierChanceContainer { modifierType = kind });
            }

            if (machines)
            {
                Controller.slotMachineHead = SlotMachineFixture.Build("machine", columns, extra: false);
                Controller.adSlotMachineHead = SlotMachineFixture.Build("extra", columns, extra: true);
            }

            beforeStart?.Invoke(this);
            obj.SetActive(true);
        });
    }

    public GridMergeFixture Inner { get; }

    public ColumnModifierController Controller { get; private set; } = null!;

    public GridMerge Grid => Inner.Grid;

    public IReadOnlyList<string> Warnings => Inner.Warnings;

    public GridElement Cell(int row, int column) => Inner.Cell(row, column);

    public ColumnModifier Modifier(int column) => Grid.columns[column].modifier!;

    /// <summary>Places an arrow of <paramref name="level"/> in a cell, as a purchase there would.</summary>
    public BulletMerge Place(int level, int row, int column) => Grid.columns[column].Spawn(level, row)!;

    public void Frames(int n) => Inner.Frames(n);

    public void Seconds(float s) => Inner.Seconds(s);

    public bool StepUntil(Func<bool> condition, float maxSeconds) => Inner.StepUntil(condition, maxSeconds);

    public void Dispose() => Inner.Dispose();

    /// <summary>
    /// Builds the parts along the column's local z axis: the volume is centred at 3.2 and 0.3 deep,
    /// so it spans 3.05 to 3.35, and the gathering point at 3.6 lies beyond it. An arrow moving
    /// outwards meets the trigger before it reaches the gathering point. The references are set on
    /// the column last, once both components are complete.
    /// </summary>
    private static void AddBuffParts(GridColumn column)
    {
        var parts = new SceneObject(column.Name + "/buff");
        parts.Transform.SetParent(column.Transform, false);
        var volume = new SceneObject("volume") { Layer = MergeItemLayer };
        volume.Transform.SetParent(parts.Transform, false);
        volume.Transform.LocalPosition = new Vector3(0f, 0f, 3.2f);
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.9f, 1f, 0.3f);
        var listener = volume.AddComponent<TriggerListener>();
        // The mask is a bit set, not a layer number: layer 14 is bit 14. The volume reacts to the
        // arrows because their template was put on that same layer.
        listener.targetLayerMask = new LayerMask(1 << MergeItemLayer);

        var gather = new SceneObject("gather");
        gather.Transform.SetParent(parts.Transform, false);
        gather.Transform.LocalPosition = new Vector3(0f, 0f, 3.6f);

        var display = new SceneObject("display");
        display.Transform.SetParent(parts.Transform, false);
        display.SetActive(false);

        var modifier = parts.AddComponent<ColumnModifier>();
        modifier.triggerListener = listener;
        modifier.parentObj = display;
        modifier.iconParent = Child(display, "icons");
        modifier.adIconParent = Child(display, "adIcons");
        // Every kind gets two icons, one under each parent, since the normal and the ad display
        // are looked up in separate lists. A kind missing from this array would have no icon in
        // the rig.
        foreach (var kind in new[] { ColumnModifierType.X2, ColumnModifierType.X3, ColumnModifierType.Fire, ColumnModifierType.Frost, ColumnModifierType.RankUp })
        {
            modifier.columnModifierObjects.Add(new ColumnModifier.ColumnModifierSingle { modifierType = kind, obj = Child(modifier.iconParent, kind.ToString()) });
            modifier.adColumnModifierObjects.Add(new ColumnModifier.ColumnModifierSingle { modifierType = kind, obj = Child(modifier.adIconParent, kind.ToString()) });
        }

        var collector = parts.AddComponent<ColumnBulletCollector>();
        collector.mainT = gather.Transform;
        column.modifier = modifier;
        column.bulletCollector = collector;
    }

    /// <summary>
    /// Children start inactive, so an icon that is active later was switched on by the code under
    /// test.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        child.SetActive(false);
        return child;
    }
}
