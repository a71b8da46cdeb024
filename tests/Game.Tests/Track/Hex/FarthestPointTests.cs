/*
 * Checks how the best distance into the hex field is read, shown, beaten and reset. The
 * constructor wires a FarthestPointFlagger to a flag with its label; a test then writes a record
 * to Prefs and steps a frame, in which the flagger reads it and places the flag. Distances run
 * along z from the flagger, so a runner at z 140.5 has come 40.5. Text in Prefs has to use the
 * invariant format, so some tests swap in a decimal-comma culture and restore it in a finally
 * block.
 */
using System.Globalization;
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Track.Hex;

/// <summary>The best distance into the hex field: stored text, the flag, new bests and the reset after a completed hex end.</summary>
public sealed class FarthestPointTests : HexFixture
{
    /// <summary>
    /// The flagger stands away from zero, so code that forgot to add or subtract its own z would
    /// give wrong positions and distances here.
    /// </summary>
    private const float Origin = 100f;
    private readonly FarthestPointFlagger _flagger;
    private readonly FarthersPointFlag _flag;
    private readonly WorldText _text;

    public FarthestPointTests()
    {
        var obj = new SceneObject("Flagger");
        obj.Transform.Position = new Vector3(0f, 0f, Origin);
        _flagger = obj.AddComponent<FarthestPointFlagger>();
        var flagObj = new SceneObject("Flag");
        // X and Y are not zero, so the placement test can tell that the record moves the flag
        // along Z alone.
        flagObj.Transform.Position = new Vector3(2f, 0.5f, 0f);
        _flag = flagObj.AddComponent<FarthersPointFlag>();
        _text = flagObj.AddComponent<WorldText>();
        _flag.distanceText = _text;
        _flagger.farthestPointFlag = _flag;
    }

    /// <summary>
    /// Swaps the two separators on a clone, because the shared invariant culture is read-only.
    /// Under it 37.4 prints as 37,4, and "1.234,5" is a well-formed number that a culture-bound
    /// parse would accept.
    /// </summary>
    private static CultureInfo CommaCulture()
    {
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        c.NumberFormat.NumberDecimalSeparator = ",";
        c.NumberFormat.NumberGroupSeparator = ".";
        return c;
    }

    /// <summary>
    /// Text that does not parse counts as 0, and so does NaN, while a negative number is kept as it
    /// is. The flag shows only for a record above 0, so -5 is read but hides it.
    /// </summary>
    [Theory]
    [InlineData(null, 0f)]
    [InlineData("0", 0f)]
    [InlineData("37.4", 37.4f)]
    [InlineData("37,4", 0f)] // written by a decimal-comma culture: a parse failure, never 374
    [InlineData("1.234,5", 0f)]
    [InlineData("far", 0f)]
    [InlineData("NaN", 0f)]
    [InlineData("-5", -5f)]
    public void TheStoredRecordIsReadInTheInvariantCulture(string? stored, float expected)
    {
        // Null stands for a key that was never written, so nothing is stored for that row.
        if (stored != null)
        {
            Prefs.SetString(FarthestPointFlagger.FarthestDistanceKey, stored);
        }

        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CommaCulture();
        try
        {
            // The stored text is parsed during this frame, so the foreign culture has to be in
            // force around it.
            Frames(1);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }

        Assert.Equal(expected, _flagger.farthestDistance);
        Assert.Equal(FarthestPointFlagger.FarthestDistanceKey, _flagger.farthestPLayerPrefName);
        Assert.Equal(expected > 0f, _flag.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The label rounds halves to the even metre, so 2.5 gives 2m and 3.5 gives 4m. The position
    /// keeps the fraction: a record of 2.5 puts the flag at z 102.5.
    /// </summary>
    [Theory]
    [InlineData(37.4f, "37m")]
    [InlineData(2.5f, "2m")]
    [InlineData(3.5f, "4m")]
    public void TheFlagStandsAtTheRecordAndShowsWholeMetres(float record, string label)
    {
        Prefs.SetString(FarthestPointFlagger.FarthestDistanceKey, FarthestPointFlagger.FormatDistance(record));
        Frames(1);
        Assert.True(_flag.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(2f, 0.5f, Origin + record), _flag.Transform.Position);
        Assert.Equal(label, _text.Text);
    }

    [Fact]
    public void ASmallWinPastTheRecordStoresItAsInvariantTextAndShowsTheLabelButLeavesTheFlag()
    {
        var label = new SceneObject("NewBest");
        label.SetActive(false);
        var ui = new SceneObject("UI").AddComponent<UIManager>();
        ui.newHexScoreText = label;
        var runner = new SceneObject("Runner").AddComponent<PlayerMovementController>();
        Prefs.SetString(FarthestPointFlagger.FarthestDistanceKey, "12");
        Frames(1);

        // A distance of 10 is short of the stored 12, so neither the text nor the label may
        // change.
        runner.Transform.Position = new Vector3(0f, 0f, Origin + 10f);
        _flagger.CheckNewBest();
        Assert.Equal("12", Prefs.GetString(FarthestPointFlagger.FarthestDistanceKey));
        Assert.False(label.ActiveSelf);

        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CommaCulture();
        try
        {
            // At z 140.5 the runner is 40.5 in and past the record. The write happens under the
            // comma culture and must still come out as 40.5.
            runner.Transform.Position = new Vector3(0f, 0f, Origin + 40.5f);
            _flagger.CheckNewBest();
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }

        Assert.Equal("40.5", Prefs.GetString(FarthestPointFlagger.FarthestDistanceKey));
        Assert.Equal(40.5f, _flagger.farthestDistance);
        Assert.True(label.ActiveSelf);
        // The flag stays at the old record, z 112, although the stored distance is now 40.5.
        Assert.Equal(Origin + 12f, _flag.Transform.Position.Z);
        Seconds(1.6f);
        Assert.False(label.ActiveSelf);
    }

    /// <summary>
    /// The completed count picks the table entry one place before it: 1 gives 15 and 2 gives 25.5.
    /// A count below 1 or beyond the table gives 0.
    /// </summary>
    [Theory]
    [InlineData(1, "15")]
    [InlineData(2, "25.5")]
    [InlineData(3, "0")] // the third hex end with a table of two: back to no record
    [InlineData(0, "0")]
    [InlineData(-4, "0")]
    [InlineData(null, "0")] // nothing stored: no hex end completed
    public void ACompletedHexEndResetsTheRecordFromTheTableWithoutAllocating(int? completed, string stored)
    {
        _vars.highScoreValuePerClimaxComplete = new List<float> { 15f, 25.5f };
        Prefs.SetString(FarthestPointFlagger.FarthestDistanceKey, "80");
        if (completed is int k)
        {
            Prefs.SetInt(FarthestPointFlagger.CompletedHexaEndKey, k);
        }

        Frames(1);

        // The level's end comes in the run: the new record's text is written with the save, not made here
        // (once the managers have been looked up and a number formatted, as in a scene in play).
        _flagger.RearrangeFarthestDistance();
        // The warm-up call has already replaced the record, so 80 is put back; otherwise the
        // checks below could pass on the text that call wrote.
        Prefs.SetString(FarthestPointFlagger.FarthestDistanceKey, "80");
        Assert.Equal(0, Allocations.During(_flagger.RearrangeFarthestDistance));
        Assert.Equal(stored, Prefs.GetString(FarthestPointFlagger.FarthestDistanceKey));
        Assert.Equal(float.Parse(stored, CultureInfo.InvariantCulture), _flagger.farthestDistance);
    }

    /// <summary>
    /// The second flagger takes Instance over from the constructor's one. Destroying it leaves
    /// Instance null: the first is still alive but does not get the place back.
    /// </summary>
    [Fact]
    public void TheLastFlaggerCreatedIsTheInstanceUntilItIsDestroyed()
    {
        var second = new SceneObject("Second").AddComponent<FarthestPointFlagger>();
        Assert.Same(second, FarthestPointFlagger.Instance);
        EngineObject.DestroyImmediate(second.SceneObject);
        Assert.Null(FarthestPointFlagger.Instance);
    }
}
