using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// Lays out a hex field when it first starts: rows of cells across the track, front row first, each
/// row centred on this object. Cell health runs from <see cref="countInterval"/>.x at the front to .y at
/// the back along <see cref="zCountCurve"/>, shaken per cell by <see cref="sameZCountDeviationRange"/>;
/// cells take their colour from <see cref="colorSpectrum"/> by health over .y.
/// </summary>
public class HexGroupCreator : Component, IInittable
{
    public SceneObject? hexPrefab;

    /// <summary>Whole numbers: health at the front row (x) and at the back row (y).</summary>
    public Vector2 countInterval;
    public int xCount;

    /// <summary>Whole numbers: the row count is drawn from x to y, both included.</summary>
    public Vector2 zCounts;
    public float xStep;
    public float zStep;
    public Vector2 sameZCountDeviationRange;
    public Gradient? colorSpectrum;
    public AnimationCurve? zCountCurve;

    [NonContent]
    public bool didInit;

    protected override void OnStart() => Init();

    public void Init()
    {
        if (didInit)
        {
            return;
        }

        didInit = true;
        int rows = RowCount();
        if (rows <= 0 || hexPrefab == null)
        {
            return;
        }

        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (int i = 0; i < rows; i++)
        {
            for (int j = 0; j < xCount; j++)
            {
                var offset = new Vector3(LateralOffset(j, xCount) * xStep, 0f, i * zStep);
                var cell = Instantiate(hexPrefab, origin + offset, rotation, Transform);
                int health = CellHealth(i, rows);
                var spawnable = cell.GetComponent<SpawnableHex>();
                if (spawnable == null)
                {
                    continue;
                }

                spawnable.SetHexGroup(this);
                spawnable.SetHealth(health);
            }
        }
    }

    private int RowCount()
    {
        int a = (int)zCounts.X;
        int b = (int)zCounts.Y;
        if (a == b)
        {
            return a;
        }

        return Rand.RangeInclusive(Math.Min(a, b), Math.Max(a, b));
    }

    /// <summary>Cell j's place across a row of <paramref name="count"/>, in steps: the row is centred.</summary>
    public static float LateralOffset(int j, int count) => j - (count - 1) / 2f;

    /// <summary>Health of a cell in row <paramref name="row"/> of <paramref name="rows"/>; draws the per-cell factor.</summary>
    public int CellHealth(int row, int rows)
    {
        int x = (int)countInterval.X;
        int y = (int)countInterval.Y;
        if (rows <= 1)
        {
            return y;
        }

        if (x == y)
        {
            return x;
        }

        float t = MathEx.Clamp01(row / (float)(rows - 1));
        float h = MathEx.Clamp01(zCountCurve != null ? zCountCurve.Evaluate(t) : t);
        float f = Rand.Range(sameZCountDeviationRange.X, sameZCountDeviationRange.Y);
        return ScaledHealth(f, x, y, h);
    }

    /// <summary>f × the health blended from x to y by h, rounded half to even (2.5 gives 2, 3.5 gives 4).</summary>
    public static int ScaledHealth(float f, int x, int y, float h) => (int)MathF.Round(f * (x + (y - x) * h));

    /// <summary>The cell colour for a health; the deviation is not used.</summary>
    public Color GetColorFromCount(int wantedCount, float deviationAmount)
    {
        if (colorSpectrum == null)
        {
            return Color.White;
        }

        return colorSpectrum.Evaluate(ColorShare(wantedCount, (int)countInterval.Y));
    }

    /// <summary>Health over the back-row health, clamped to 0..1; with no back-row health a live cell takes the top colour.</summary>
    public static float ColorShare(int health, int backHealth)
    {
        if (backHealth <= 0)
        {
            return health > 0 ? 1f : 0f;
        }

        return MathEx.Clamp01(health / (float)backHealth);
    }
}
