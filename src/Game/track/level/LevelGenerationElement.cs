using Fletchline.Engine;

/// <summary>
/// Root component of every track piece: the piece's own path. Child 0 of the piece is its exit
/// connector, child 1 its entry connector; the path runs from the entry to the exit.
/// </summary>
public abstract class LevelGenerationElement : Component
{
    public PathSpline? splineComputer;

    /// <summary>
    /// Appends <paramref name="mergedComputer"/> to this piece's path, dropping its joining point when
    /// <paramref name="shouldMergeEndPoints"/>; triggers keep their distance along their own piece,
    /// junction nodes and users move over.
    /// </summary>
    public void MergeSplines(PathSpline mergedComputer, bool shouldMergeEndPoints, MergeSide mergingSide)
    {
        if (splineComputer == null)
        {
            Log.Error($"Piece '{SceneObject.Name}' has no path to merge into");
            return;
        }

        splineComputer.Append(mergedComputer, shouldMergeEndPoints, reversed: mergingSide != MergeSide.Start);
    }
}
