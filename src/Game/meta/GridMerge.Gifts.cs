using Fletchline.Engine;

public partial class GridMerge
{
    /// <summary>One gift box in the first cell in spawn order that is empty and not among <paramref name="exceptions"/>.</summary>
    public void SpawnGiftsExcept(List<GridElement>? exceptions) => PlaceGift(exceptions, withSound: true);

    /// <summary>One gift box in the first empty cell in spawn order (the developer key), without the sound.</summary>
    public void SpawnGifts() => PlaceGift(null, withSound: false);

    /// <summary>A mystery box in the first cell in spawn order that is empty and not among <paramref name="exceptions"/>.</summary>
    public void SpawnMysteryBoxExcept(List<GridElement>? exceptions)
    {
        if (!FirstFreeCell(exceptions, out var column, out int row))
        {
            return;
        }

        column!.TryToSpawnMysteryBox(row);
        PlaySound(SoundModule.SoundPlayableType.GiftCreate);
        UpdateBuyReady();
    }

    /// <summary>Some cell in use is empty and not among <paramref name="exceptions"/>.</summary>
    public bool CheckForAvailableSpaceExcept(List<GridElement>? exceptions) => FirstFreeCell(exceptions, out _, out _);

    partial void GiftSpaceAvailable() => Singleton<GiftManager>.I?.SpaceAvailable();

    private void PlaceGift(List<GridElement>? exceptions, bool withSound)
    {
        buyButtonSuccessBump?.BumpObj();
        if (FirstFreeCell(exceptions, out var column, out int row))
        {
            column!.TryToSpawnGift(row);
        }

        if (withSound)
        {
            PlaySound(SoundModule.SoundPlayableType.GiftCreate);
        }

        UpdateBuyReady();
    }

    // Spawn order: rows in use from 0, and within a row the columns in use from 0.
    private bool FirstFreeCell(List<GridElement>? exceptions, out GridColumn? found, out int foundRow)
    {
        for (int row = 0; row < rowCount; row++)
        {
            for (int c = 0; c < activeColumns.Count; c++)
            {
                var column = activeColumns[c];
                if (column == null || row >= column.activeElements.Count || !column.IsSpaceAvailable(row))
                {
                    continue;
                }

                var cell = column.activeElements[row];
                if (exceptions != null && exceptions.Contains(cell))
                {
                    continue;
                }

                found = column;
                foundRow = row;
                return true;
            }
        }

        found = null;
        foundRow = -1;
        return false;
    }
}
