/*
 * Walks the grid's cells to size and centre the grid, count and fill cells, mark items while one
 * is held, and send the arrows off. Much of it implements partial methods that give results
 * through ref parameters. BuildGridCells fills activeColumns, which spawning, raising and the
 * empty counts walk, so it has to run before them; holding, set-off and commit walk all of columns
 * instead. SetOffRoutine fixes how many arrivals to expect and starts the arrows moving, and
 * CollectCommitted then turns the items into commit entries, each with a callback that flies its
 * item into the bow.
 */
using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>The grid controller's cell-walking half: layout, restore, spawning, set-off and commit.</summary>
public partial class GridMerge
{
    /// <summary>All columns placed in the scene, column 0 first.</summary>
    public List<GridColumn> columns = new();

    /// <summary>The first <see cref="columnCount"/> columns, in use.</summary>
    [NonContent]
    public List<GridColumn> activeColumns = new();

    /// <summary>The arrows committed to the run, in commit order.</summary>
    [NonContent]
    public List<BulletMerge> reachedList = new();

    partial void HasColumns(ref bool has) => has = columns.Count > 0;

    /// <summary>
    /// Adds to the value passed in, so the caller has to start it at 0. Columns that are not in use
    /// are counted too.
    /// </summary>
    partial void CountArrows(ref int arrows)
    {
        for (int c = 0; c < columns.Count; c++)
        {
            var column = columns[c];
            if (column != null)
            {
                arrows += column.GetOccupiedElementCount();
            }
        }
    }

    /// <summary>
    /// Also adds to the caller's value, but looks at the rows and columns in use. A column with
    /// fewer active cells than rowCount is left out of the rows it lacks.
    /// </summary>
    partial void CountEmpty(ref int empty)
    {
        for (int row = 0; row < rowCount; row++)
        {
            for (int c = 0; c < activeColumns.Count; c++)
            {
                var column = activeColumns[c];
                if (column != null && row < column.activeElements.Count && column.IsSpaceAvailable(row))
                {
                    empty++;
                }
            }
        }
    }

    /// <summary>
    /// The same walk as CountEmpty, but each cell is judged by IsSavedSpaceAvailable, so the two
    /// counts can differ while the saved and the live state do.
    /// </summary>
    partial void CountSavedEmpty(ref int empty)
    {
        for (int row = 0; row < rowCount; row++)
        {
            for (int c = 0; c < activeColumns.Count; c++)
            {
                var column = activeColumns[c];
                if (column != null && row < column.activeElements.Count && column.IsSavedSpaceAvailable(row))
                {
                    empty++;
                }
            }
        }
    }

    // Grid size, columns in use, centring and cell indices.
    partial void BuildGridCells()
    {
        // Without columns the unlock manager is not consulted, so rowCount and columnCount keep
        // their values and its gridMerge is not set here.
        if (columns.Count == 0)
        {
            return;
        }

        var unlocks = UnlockStatesManager.Instance;
        if (unlocks != null)
        {
            unlocks.gridMerge = this;
            var size = unlocks.GetGridSize();
            rowCount = size.height;
            columnCount = size.width;
        }

        // The list is rebuilt from nothing, so building again after an unlock does not enter a
        // column twice. A null entry in columns still uses up its index: with columnCount 4 and
        // columns[1] missing, columns 0, 2 and 3 are in use.
        activeColumns.Clear();
        for (int c = 0; c < columns.Count; c++)
        {
            var column = columns[c];
            if (column == null)
            {
                continue;
            }

            bool used = c < columnCount;
            column.SceneObject.SetActive(used);
            if (used)
            {
                column.SetRowCount(rowCount);
                activeColumns.Add(column);
            }
        }

        // Has to come after the loop above, since the shift is worked out from the finished count
        // of columns in use.
        CenterizeGrid();
        // Indices follow the place in activeColumns, not in columns: where 0, 2 and 3 are in use
        // they become 0, 1 and 2. Rows stop at the shorter of rowCount and the column's own cells.
        for (int c = 0; c < activeColumns.Count; c++)
        {
            var column = activeColumns[c];
            if (column.modifier != null)
            {
                column.modifier.columnIndex = c;
            }

            int rows = Math.Min(rowCount, column.elements.Count);
            for (int row = 0; row < rows; row++)
            {
                var cell = column.elements[row];
                if (cell != null)
                {
                    cell.columnIndex = c;
                    cell.rowIndex = row;
                }
            }
        }
    }

    /// <summary>
    /// Places the grid and the camera by how many columns beyond two are in use. With 6 columns in
    /// the scene and 4 in use, the share c is (4 - 2) / (6 - 2) = 0.5, which puts the grid's X
    /// halfway between minPositionOffset and firstPositionX. A share outside 0 to 1 is clamped for
    /// the position.
    /// </summary>
    private void CenterizeGrid()
    {
        int a = activeColumns.Count;
        int n = columns.Count;

        // Fewer than three columns in the scene would divide by zero: the grid then counts as full.
        float c = n > 2 ? (a - 2f) / (n - 2f) : 1f;
        var pos = Transform.Position;
        pos.X = minPositionOffset + (firstPositionX - minPositionOffset) * Math.Clamp(c, 0f, 1f);
        Transform.Position = pos;
        if (mergeCam != null)
        {
            var forward = mergeCam.Forward;
            // The exact comparison works because equal counts divide to exactly 1. On a full grid
            // the camera moves back for wide screens: a ratio up to 1.7777778 gives no shift, and
            // one 1.2 times as large gives 0.2 times backShiftPerAspectRatioForLast.
            if (c == 1f)
            {
                float k = MathF.Max(0f, screenAspectRatio / 1.7777778f - 1f) * backShiftPerAspectRatioForLast;
                mergeCam.Position = mergeCamPos0 - k * forward;
            }
            else
            {
                // t runs from 0 at the threshold to 1 at a full grid. With a threshold of 0.2 and
                // c at 0.6, t is 0.4 / 0.8 = 0.5, so the curve is read at half of totalCamShift.
                // Both branches start from mergeCamPos0, so repeated calls do not add up.
                float t = Math.Clamp((c - camShiftTreshold) / (1f - camShiftTreshold), 0f, 1f);
                float s = translateCurve != null ? translateCurve.Evaluate(totalCamShift * (1f - t)) : 0f;
                mergeCam.Position = mergeCamPos0 + s * forward;
            }
        }

        // The anchors may have moved with the grid, and an item's target is a plain position, so
        // each item in an active cell is given its anchor's new one.
        for (int k = 0; k < activeColumns.Count; k++)
        {
            var column = activeColumns[k];
            for (int row = 0; row < column.activeElements.Count; row++)
            {
                var cell = column.activeElements[row];
                if (cell != null && cell.currentBullet != null && cell.bulletPosTarget != null)
                {
                    cell.currentBullet.SetTargetPos(cell.bulletPosTarget.Position);
                }
            }
        }
    }

    /// <summary>
    /// Each cell is initialised before its item is read, so an item the cell takes up in Init is
    /// seen. Boxes count as items here, and anyItem is left true if the caller passed it so.
    /// </summary>
    partial void RestoreCells(ref bool anyItem)
    {
        for (int c = 0; c < activeColumns.Count; c++)
        {
            var column = activeColumns[c];
            for (int row = 0; row < column.activeElements.Count; row++)
            {
                var cell = column.activeElements[row];
                if (cell == null)
                {
                    continue;
                }

                cell.Init();
                anyItem |= cell.currentBullet != null;
            }
        }
    }

    // The first empty cell in spawn order: rows from 0, and within a row the columns from 0. A cell
    // reserved for an opening gift box's content is not empty for a spawn.
    partial void PlaceArrow(int level, ref bool placed, ref Vector3 cellPos)
    {
        var gifts = Singleton<GiftManager>.I;
        for (int row = 0; row < rowCount; row++)
        {
            for (int c = 0; c < activeColumns.Count; c++)
            {
                var column = activeColumns[c];
                if (column == null || row >= column.activeElements.Count || !column.IsSpaceAvailable(row))
                {
                    continue;
                }

                if (gifts != null && gifts.IsReserved(column.activeElements[row]))
                {
                    continue;
                }

                // A refused spawn does not end the search; the walk goes on to the next free cell.
                // If no cell takes the arrow, placed and cellPos keep the caller's values, and
                // ChargedSpawn reports failure from that.
                if (column.TryToSpawn(level, row))
                {
                    var anchor = column.activeElements[row].bulletPosTarget;
                    cellPos = anchor != null ? anchor.Position : column.activeElements[row].Transform.Position;
                    placed = true;
                    return;
                }
            }
        }
    }

    partial void ResetMergeInput()
    {
        Singleton<MergeController>.I?.ToIdle();

        // Putting a lifted arrow back leaves the merge marks it raised; Play ends the editing, so nothing
        // else would take them off the arrows on their way to the bow.
        StopHoldElement();
    }

    partial void FinishMergeInput() => Singleton<MergeController>.I?.EditFinished();

    /// <summary>Calls <c>HoldABullet</c> on the item of every cell (in use or not) other than <paramref name="held"/>.</summary>
    public void HoldElement(BulletMerge held)
    {
        // The held item is left out by reference, so another arrow of the same level still gets
        // the call. held must not be null, because its level is read for the other items.
        for (int c = 0; c < columns.Count; c++)
        {
            var column = columns[c];
            if (column == null)
            {
                continue;
            }

            for (int row = 0; row < column.elements.Count; row++)
            {
                var item = column.elements[row]?.currentBullet;
                if (item != null && !ReferenceEquals(item, held))
                {
                    item.HoldABullet(held.Level);
                }
            }
        }
    }

    /// <summary>Hides the can-merge marker of every item.</summary>
    public void StopHoldElement()
    {
        // Covers the same cells as HoldElement, in use or not, so no marker raised there is
        // missed.
        for (int c = 0; c < columns.Count; c++)
        {
            var column = columns[c];
            if (column == null)
            {
                continue;
            }

            for (int row = 0; row < column.elements.Count; row++)
            {
                column.elements[row]?.currentBullet?.StopHoldingABullet();
            }
        }
    }

    /// <summary>Deletes every box (an item that is not an arrow) in any cell.</summary>
    public void DestroyGridGifts()
    {
        for (int c = 0; c < columns.Count; c++)
        {
            var column = columns[c];
            if (column == null)
            {
                continue;
            }

            for (int row = 0; row < column.elements.Count; row++)
            {
                var cell = column.elements[row];
                var item = cell?.currentBullet;
                if (item != null && !item.isBullet())
                {
                    // The cell's reference is cleared along with the item, so later walks over
                    // currentBullet, such as the set-off, do not meet a deleted box.
                    item.Delete();
                    cell!.currentBullet = null;
                }
            }
        }
    }

    // ---------------- raising and filling ----------------

    partial void UpgradeMinLevelsCells(int minLevel) => StartRoutine(UpgradeMinLevelsRoutine(minLevel));

    /// <summary>
    /// Raises arrows one level at a time, with a save and a short pause after each step, so an
    /// arrow of level 2 reaches a minimum of 5 in three steps. The loop reads the cell's item
    /// afresh after each pause, because the arrow may have been moved or merged in the meantime.
    /// Boxes and empty cells are passed over.
    /// </summary>
    private IEnumerator UpgradeMinLevelsRoutine(int minLevel)
    {
        for (int row = 0; row < rowCount; row++)
        {
            for (int c = 0; c < activeColumns.Count; c++)
            {
                var column = activeColumns[c];
                if (column == null || row >= column.activeElements.Count)
                {
                    continue;
                }

                var cell = column.activeElements[row];
                while (cell != null && cell.currentBullet != null && cell.currentBullet.isBullet() && cell.currentBullet.Level < minLevel)
                {
                    cell.currentBullet.UpgradeLevel();
                    cell.SaveBullet();
                    yield return new WaitSeconds(0.02f);
                }
            }
        }

        UpdateBuyReady();
    }

    partial void FillWithLevelCells(int fillLevel) => StartRoutine(FillWithLevelRoutine(fillLevel));

    /// <summary>
    /// Brings the grid up to fillLevel in spawn order: empty cells get a new arrow, lower arrows
    /// are raised, and higher arrows and boxes stay as they are. It spreads over many frames, so
    /// the buy state and the hint are dealt with at the end.
    /// </summary>
    private IEnumerator FillWithLevelRoutine(int fillLevel)
    {
        for (int row = 0; row < rowCount; row++)
        {
            for (int c = 0; c < activeColumns.Count; c++)
            {
                var column = activeColumns[c];
                if (column == null || row >= column.activeElements.Count)
                {
                    continue;
                }

                var cell = column.activeElements[row];
                var item = cell.currentBullet;
                // A reservation matters for an empty cell alone; an arrow that already stands in a
                // reserved cell is still raised.
                if (item == null && Singleton<GiftManager>.I is { } gifts && gifts.IsReserved(cell))
                {
                    continue;
                }

                if (item == null)
                {
                    // A reward: placed and counted, never charged.
                    if (column.TryToSpawn(fillLevel, row))
                    {
                        CountRewardSpawn();
                    }

                    yield return new WaitSeconds(0.02f);
                }
                else if (item.isBullet())
                {
                    // There is no pause between these steps, so item and cell still belong
                    // together at each save.
                    while (item.Level < fillLevel)
                    {
                        item.UpgradeLevel();
                        cell.SaveBullet();
                    }
                }
            }
        }

        UpdateBuyReady();
        tutorialObj?.SetActive(false);
    }

    /// <summary>
    /// Moves the spawn step on as a bought arrow does, through the table or else the fallback
    /// controller, but leaves the wallet alone.
    /// </summary>
    private static void CountRewardSpawn()
    {
        var table = Singleton<BulletLevelController>.I;
        if (table != null)
        {
            table.BulletSpawned();
        }
        else
        {
            BulletSpawnLevelController.Instance?.BulletSpawned();
        }
    }

    // ---------------- set-off and commit ----------------

    partial void StartSetOff(ref bool started)
    {
        // started keeps the caller's value when there are no columns, which tells the caller that
        // no set-off is under way.
        if (columns.Count == 0)
        {
            return;
        }

        started = true;
        StartRoutine(SetOffRoutine());
    }

    private IEnumerator SetOffRoutine()
    {
        // Boxes go before the arrows set off; they are neither sent nor counted.
        var gifts = Singleton<GiftManager>.I;
        gifts?.EndGridMode();
        DestroyGridGifts();
        gifts?.DeleteUnusedGifts();

        // Every arrow arrives once, and so does every copy its column's buffs will make of it.
        expectedCount = 0;
        // The total has to be complete before the first arrow moves, because ABulletReached starts
        // the commit as soon as reachedCount gets to it. A column of 3 arrows whose buffs make 1
        // copy of each adds 2 * 3 = 6.
        for (int c = 0; c < columns.Count; c++)
        {
            if (columns[c] != null)
            {
                expectedCount += ArrivalsPerArrow(columns[c]) * columns[c].GetOccupiedElementCount();
            }
        }

        // Caps the time the flights into the bow take. With a cooldown of 0.1, a limit of 2 and 40
        // arrivals, 4 would be too long, so the cooldown becomes 2 / 40 = 0.05. The first test
        // also keeps the division away from zero. AllReachedRoutine uses the changed value.
        if (expectedCount > 0 && maxToGunTime < toGunCooldown * expectedCount)
        {
            toGunCooldown = maxToGunTime / expectedCount;
        }

        for (int c = 0; c < columns.Count; c++)
        {
            var column = columns[c];
            // Columns without items, and below them cells without arrows, are passed over before
            // the pauses, so gaps in the grid do not slow the set-off.
            if (column == null || column.GetOccupiedElementCount() == 0)
            {
                continue;
            }

            var collector = column.bulletCollector;
            for (int row = 0; row < column.elements.Count; row++)
            {
                var item = column.elements[row]?.currentBullet;
                if (item == null || !item.isBullet())
                {
                    continue;
                }

                if (collector != null)
                {
                    item.SetTargetPos(collector.GetTargetPos(item));
                    item.SetTargetRot(collector.TargetRotation);
                    // Each arrow reports its own arrival, and the count in ABulletReached, not
                    // this routine, normally starts the commit.
                    item.onTargetReached.Add(ABulletReached);
                }
                else
                {
                    // A column with no gathering point: its arrow counts as arrived where it stands.
                    Log.Once("grid-no-collector", LogLevel.Warning, "Merge grid: a column has no gathering point; its arrows count as arrived where they stand");
                    ABulletReached();
                }

                PlaySound(SoundModule.SoundPlayableType.GridArrowMove);
                yield return new WaitSeconds(inColumnDelay);
            }

            yield return new WaitSeconds(betweenColumnDelay);
        }

        // An arrow that never reaches its slot, or a copy that is never made, must not hold Play for ever.
        float waited = 0f;
        // didStop turns true with the last expected arrival. The limit is measured from when the
        // last arrow was sent, so the staggered start does not use it up.
        while (!didStop && waited < arrivalWaitLimit)
        {
            yield return null;
            waited += GameTime.DeltaTime;
        }

        if (!didStop)
        {
            Log.Warning($"Merge grid: {reachedCount} of {expectedCount} arrivals at the gathering points after {arrivalWaitLimit} s; the hand-over goes on");
            // Also sets didStop, so arrows that arrive late cannot start a second commit.
            ForceStart();
        }
    }

    /// <summary>Arrivals per arrow of a column: the arrow and the copies of its first and second buff.</summary>
    public static int ArrivalsPerArrow(GridColumn column)
    {
        var modifier = column.modifier;
        if (modifier == null)
        {
            return 1;
        }

        // A first buff with 2 copies and a second with 1 give 1 + 2 + 1 = 4. SetOffRoutine
        // multiplies by this number, and CollectCommitted uses it to decide whether to read a
        // cell's copies, so the two stay in agreement.
        return 1 + ColumnModifierController.CopiesOf(modifier.CurrentType) + ColumnModifierController.CopiesOf(modifier.CurrentSecondType);
    }

    /// <summary>
    /// Adds to the list without emptying it, so the caller clears it first. reachedList receives
    /// the same items in the same order, and that order is the one in which they fly and enter the
    /// magazine.
    /// </summary>
    partial void CollectCommitted(List<CommitItem> into)
    {
        reachedList.Clear();
        var table = Singleton<BulletLevelController>.I;
        for (int c = 0; c < columns.Count; c++)
        {
            var column = columns[c];
            if (column == null)
            {
                continue;
            }

            bool copies = ArrivalsPerArrow(column) > 1;
            for (int row = 0; row < column.elements.Count; row++)
            {
                var cell = column.elements[row];
                var item = cell?.currentBullet;
                if (item == null || !item.isBullet())
                {
                    continue;
                }

                reachedList.Add(item);
                // The two marks are independent, so an arrow on both frost and fire carries both
                // tags.
                var tags = BulletTags.None;
                if (item.IsOnFrost)
                {
                    tags |= BulletTags.Ice;
                }

                if (item.IsOnFire)
                {
                    tags |= BulletTags.Fire;
                }

                // Bow points of the level the arrow has now, after merges and rank changes.
                int boost = table != null ? table.GetBulletBowBoost(item.Level) : item.bowBoostCoefficient;
                // Written back so that the item and its commit entry agree. Without a table the
                // arrow keeps the points it had.
                item.bowBoostCoefficient = boost;
                var arrow = item;
                into.Add(new CommitItem(item.Level, tags, boost, entered => SendToBow(arrow, entered)));
                if (!copies)
                {
                    continue;
                }

                // The cell's copies follow their arrow, in the order made; they keep the default bow points.
                var clones = cell!.cloneBullets;
                for (int k = 0; k < clones.Count; k++)
                {
                    var copy = clones[k];
                    if (copy == null)
                    {
                        continue;
                    }

                    reachedList.Add(copy);
                    into.Add(new CommitItem(copy.Level, BulletTags.None, copy.bowBoostCoefficient, entered => SendToBow(copy, entered)));
                }
            }
        }
    }

    /// <summary>
    /// Sends one item to the bow and runs entered once it has arrived and, where it can, shrunk
    /// away.
    /// </summary>
    private static void SendToBow(BulletMerge item, Action entered)
    {
        bool done = false;
        item.onTargetReachedWithBullet.Add(b =>
        {
            // A repeated arrival must not run entered again, since that would add the item's bow
            // points twice.
            if (done)
            {
                return;
            }

            done = true;
            void Finish()
            {
                // The callback runs before the item is deleted, and the item is tested again
                // because it may have gone during the shrinking or the callback.
                entered();
                if (item != null)
                {
                    item.Delete();
                }
            }

            // An inactive item cannot scale down and would never call back: it enters at once.
            if (item.scaleDown != null && item.SceneObject.ActiveInHierarchy)
            {
                item.scaleDown.TriggerDeactivationEffect(item.Transform, Finish);
            }
            else
            {
                Finish();
            }
        });
        // Called after the handler is attached, so that an arrival raised during this very call is
        // not missed.
        item.ToBow();
    }
}
