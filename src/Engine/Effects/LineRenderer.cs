/*
 * Holds the points, widths and colours of a line, and stays in the list of EffectsWorld, from
 * which the host draws, only between OnEnable and OnDisable. Points are kept as given, and
 * UseWorldSpace decides on each WorldPosition call whether the transform is applied. Indexes
 * outside the list don't throw in SetPosition or GetPosition.
 */
using System.Numerics;

namespace Fletchline.Engine;

/// <summary>A polyline through its positions (world space, or the transform's local space), drawn as a camera-facing ribbon.</summary>
public sealed class LineRenderer : Component
{
    public List<Vector3> Positions { get; set; } = new();

    public float StartWidth { get; set; } = 0.05f;

    public float EndWidth { get; set; } = 0.05f;

    /// <summary>Sets both widths.</summary>
    [NonContent]
    public float Width
    {
        // Reads the start width alone, so it says nothing of an EndWidth set separately.
        get => StartWidth;
        set
        {
            StartWidth = value;
            EndWidth = value;
        }
    }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last position back to the first.</summary>
    public bool Loop { get; set; }

    /// <summary>Number of positions; growing adds points at the origin.</summary>
    [NonContent]
    public int PositionCount
    {
        get => Positions.Count;
        set
        {
            // A negative count empties the list.
            value = System.Math.Max(0, value);
            if (value < Positions.Count)
            {
                Positions.RemoveRange(value, Positions.Count - value);
            }

            while (Positions.Count < value)
            {
                Positions.Add(Vector3.Zero);
            }
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if (index < 0)
        {
            return;
        }

        if (index >= Positions.Count)
        {
            // Grows through PositionCount, so skipped points lie at the origin: with 2 points,
            // index 5 makes 6, leaving 2, 3 and 4 at zero.
            PositionCount = index + 1;
        }

        Positions[index] = position;
    }

    public Vector3 GetPosition(int index) => index >= 0 && index < Positions.Count ? Positions[index] : Vector3.Zero;

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        // Refills the same list, so it keeps its capacity and a shorter span leaves no old points
        // behind.
        Positions.Clear();
        for (int i = 0; i < positions.Length; i++)
        {
            Positions.Add(positions[i]);
        }
    }

    /// <summary>A position in the world.</summary>
    public Vector3 WorldPosition(int index) => UseWorldSpace ? GetPosition(index) : Transform.TransformPoint(GetPosition(index));

    protected internal override void OnEnable() => EffectsWorld.Of(this).Add(this);

    protected internal override void OnDisable() => EffectsWorld.Of(this).Remove(this);
}
