/// <summary>Which end of a piece's path joins the merged path: its start (kept in order) or its end (reversed).</summary>
public enum MergeSide
{
    Start = 0,
    End = 1,
}
