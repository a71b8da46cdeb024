/*
 * Checks that the merge grid comes back from Prefs as it was left, both within one runtime and
 * after a restart. The tests fill the store through Place and Drop or by writing keys directly,
 * call Restore on the fixture's two-by-two grid, then compare the cells with the stored values.
 * Prefs is static, so keys outlive the arrows they describe. Only the restart test passes a
 * directory, which its second rig opens to read what the first one saved.
 */
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Meta;

public sealed class GridSaveTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test case, so each gets its own directory name and cannot
    /// read another's store.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fletchline-grid-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The tests that give the rig no directory may leave this path absent, and
        // Directory.Delete throws on a missing path.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    [Fact]
    public void TheArrangedGridSurvivesAReloadAndARestart()
    {
        using (var rig = new MergeFixture(_dir, withInput: false))
        {
            rig.Place(1, 0, 0);
            rig.Place(1, 0, 1);
            rig.Place(0, 1, 1);
            rig.Drop(0, 0, 0, 1); // merge: (0,1) becomes 2, (0,0) empty
            rig.Drop(1, 1, 0, 0); // move: (1,1) to (0,0)
            rig.Frame();

            // A reload: the grid objects go, the keys stay, a new grid restores them.
            foreach (var column in rig.Columns)
            {
                foreach (var cell in column.elements)
                {
                    if (cell.currentBullet != null)
                    {
                        EngineObject.Destroy(cell.currentBullet.SceneObject);
                    }

                    cell.currentBullet = null;
                }
            }

            rig.Frame();
            rig.Restore();
            AssertArranged(rig);
            // The second rig starts from what is in _dir, so the keys are written out before this
            // one is disposed.
            Prefs.Save();
        }

        using (var rig = new MergeFixture(_dir, withInput: false))
        {
            rig.Restore();
            AssertArranged(rig);
            Assert.Empty(rig.Warnings);
        }
    }

    // Stored values as text, as an edited or older store may hold them. Top level is 3.
    [Theory]
    [InlineData("int:2", 2, 2, false)]
    [InlineData("int:-1", null, -1, false)]
    [InlineData("int:3", 3, 3, false)]
    [InlineData("int:9", 3, 3, true)] // past the top: clamped to the top
    [InlineData("int:-7", null, -1, true)] // negative: cleared
    [InlineData("text:abc", null, -1, true)] // no number: cleared
    [InlineData("text:2", 2, 2, false)]
    [InlineData("float:1.5", null, -1, true)]
    public void ADamagedStoredCellRestoresWhatItCanAndClearsTheRest(string stored, int? level, int storedAfter, bool logged)
    {
        using var rig = new MergeFixture(withInput: false);
        string key = GridElement.SaveKey(0, 0);
        // The prefix picks the type written under the key: "float:1.5" becomes a float where the
        // restore expects a whole number. Parsing is culture-invariant, so 1.5 reads the same on
        // any machine.
        var parts = stored.Split(':');
        switch (parts[0])
        {
            case "int":
                Prefs.SetInt(key, int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
                break;
            case "float":
                Prefs.SetFloat(key, float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
                break;
            default:
                Prefs.SetString(key, parts[1]);
                break;
        }

        Prefs.SetInt(GridElement.SaveKey(1, 1), 1);
        rig.Restore();

        Assert.Equal(level, rig.LevelAt(0, 0));
        // Stored gives -1 for a missing key as well as for a stored -1, so this holds whichever
        // way the cell was cleared. For int:9 it shows that the clamped 3 was also written back.
        Assert.Equal(storedAfter, rig.Stored(0, 0));
        Assert.Equal(1, rig.LevelAt(1, 1)); // the healthy cell is restored regardless
        Assert.Equal(logged, rig.Warnings.Any(w => w.Contains(key, StringComparison.Ordinal)));
    }

    [Fact]
    public void KeysAreRowFirstAndEmptyCellsAreNotWrittenOnRestore()
    {
        using var rig = new MergeFixture(withInput: false);
        Assert.Equal("gridElementBullet_1_0", GridElement.SaveKey(1, 0));
        rig.Restore();
        // HasKey is needed here because reading with a default would hide whether a key had been
        // written.
        Assert.False(Prefs.HasKey(GridElement.SaveKey(0, 0)));
        // Level 2 goes to row 1, column 0. With the indices the other way round the key would end
        // in 0_1, and the next line would read its default of -1.
        rig.Place(2, 1, 0);
        Assert.Equal(2, Prefs.GetInt("gridElementBullet_1_0", -1));
        Assert.False(rig.Columns[0].IsSavedSpaceAvailable(1));
        Assert.True(rig.Columns[0].IsSavedSpaceAvailable(0));
    }

    private static void AssertArranged(MergeFixture rig)
    {
        Assert.Equal(0, rig.LevelAt(0, 0));
        Assert.Equal(2, rig.LevelAt(0, 1));
        Assert.Null(rig.LevelAt(1, 0));
        Assert.Null(rig.LevelAt(1, 1));
        // The highest level is kept apart from the cells. After the restart it can only come from
        // disk, since no merge runs in the second rig.
        Assert.Equal(2, Prefs.GetInt(UnlockStatesManager.MaxArrowTierKey, 0));
    }
}
