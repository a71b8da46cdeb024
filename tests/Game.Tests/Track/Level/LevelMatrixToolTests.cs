/*
 * Runs the level table command in process, with string writers in place of the console, and judges
 * it by exit code, messages and files. One test uses the repository's own content with the check
 * option; the other writes a minimal content folder with one faulty row and makes sure the
 * existing table survives.
 */
using Fletchline.Tools.LevelMatrix;

namespace Fletchline.Game.Tests.Track.Level;

/// <summary>The authoring tool run on the shipped content and on a broken row; it makes its own runtime.</summary>
public sealed class LevelMatrixToolTests
{
    [Fact]
    public void RegeneratingFromTheShippedAuthoringRowsGivesTheShippedTable()
    {
        var content = RepoPaths.Content;
        var output = new StringWriter();
        var failures = new StringWriter();
        int code = LevelMatrixCommand.Run(["--content", content, "--check"], output, failures);
        // The failure text serves as the assertion message, so a mismatch explains itself in the
        // test log.
        Assert.True(code == 0, failures.ToString());
        Assert.Contains("8 normal levels", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void ARowWhoseEntryYieldsNothingStopsTheToolBeforeItWritesAnything()
    {
        // A fresh GUID keeps parallel or aborted runs from sharing a folder; the finally block
        // deletes it even when an assertion fails.
        var content = Path.Combine(Path.GetTempPath(), "fl-levelmatrix-" + Guid.NewGuid().ToString("N"));
        var templates = Path.Combine(content, "templates");
        Directory.CreateDirectory(templates);
        try
        {
            File.WriteAllText(Path.Combine(templates, "PieceA.json"), "{\"name\": \"PieceA\"}");
            var table = "{\"name\": \"TrackLevel\", \"components\": [{\"$type\": \"LevelMatrixHolder\", \"levelsToKeep\": [], \"levels\": []}]}\n";
            File.WriteAllText(Path.Combine(templates, "TrackLevel.json"), table);
            // Row 0 is sound. Row 1 has a working unit in element0 and an empty pattern in
            // element1, so the fault must be reported although the row does yield a piece.
            File.WriteAllText(Path.Combine(templates, "LevelMatrixAuthoring.json"), """
                {"name": "LevelMatrixAuthoring",
                 "components": [{"$type": "LevelMatrixManager", "holders": [
                   {"element0": {"ref": "Unit", "component": "LevelUnit"}},
                   {"element0": {"ref": "Unit", "component": "LevelUnit"}, "element1": {"ref": "Empty", "component": "PatternType"}}]}],
                 "children": [
                   {"name": "Unit", "components": [{"$type": "LevelUnit", "unitPrefabs": [{"prefab": {"template": "PieceA"}}]}]},
                   {"name": "Empty", "components": [{"$type": "PatternType"}]}]}
                """);

            var failures = new StringWriter();
            int code = LevelMatrixCommand.Run(["--content", content], new StringWriter(), failures);
            Assert.Equal(1, code);
            // The table is compared as whole text, so even a rewrite with the same meaning but
            // another layout would fail.
            Assert.Equal(table, File.ReadAllText(Path.Combine(templates, "TrackLevel.json")));
            var lines = failures.ToString();
            Assert.Contains("row 1 (level 1), field 'element1': PatternType 'Empty' yields no piece", lines, StringComparison.Ordinal);
            Assert.Contains("nothing was written", lines, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }
}
