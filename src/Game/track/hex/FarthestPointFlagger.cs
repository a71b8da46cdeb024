using System.Globalization;
using Fletchline.Engine;

/// <summary>
/// Keeps the best distance the runner has reached into the hex field, across levels, and plants a flag
/// there. Distances count along world z from this object. The record is stored as text in the invariant
/// culture, so a player whose system writes decimal commas reads back what was written.
/// </summary>
public class FarthestPointFlagger : Component
{
    public const string FarthestDistanceKey = "hexa_farthest_distance";

    /// <summary>Hex ends completed so far; raised by the level end before the record is re-arranged.</summary>
    public const string CompletedHexaEndKey = "completed_hexa_end";

    /// <summary>The one default of <see cref="CompletedHexaEndKey"/>: no hex end completed yet.</summary>
    public const int CompletedHexaEndDefault = 0;

    public FarthersPointFlag? farthestPointFlag;

    [NonContent]
    public float farthestDistance;

    [NonContent]
    public string farthestPLayerPrefName = FarthestDistanceKey;

    /// <summary>The last flagger created; none once it is destroyed.</summary>
    public static FarthestPointFlagger? Instance => Singleton<FarthestPointFlagger>.Registered;

    protected override void OnCreate() => Singleton<FarthestPointFlagger>.Register(this);

    protected override void OnStart()
    {
        farthestPLayerPrefName = FarthestDistanceKey;
        farthestDistance = ParseDistance(Prefs.GetString(farthestPLayerPrefName, "0"));
        PutFlag();
    }

    /// <summary>Plants the flag at the best distance, or hides it while there is none.</summary>
    public void PutFlag()
    {
        if (farthestPointFlag == null)
        {
            return;
        }

        var flag = farthestPointFlag.SceneObject;
        if (farthestDistance <= 0f)
        {
            flag.SetActive(false);
            return;
        }

        var pos = farthestPointFlag.Transform.Position;
        pos.Z = Transform.Position.Z + farthestDistance;
        farthestPointFlag.Transform.Position = pos;
        farthestPointFlag.SetText(FlagText(farthestDistance));
        flag.SetActive(true);
    }

    /// <summary>At a small win: a new best is stored and announced; the flag moves with the next level.</summary>
    public void CheckNewBest()
    {
        var runner = Singleton<PlayerMovementController>.I;
        if (runner == null)
        {
            return;
        }

        float d = runner.Transform.Position.Z - Transform.Position.Z;
        if (!(d > farthestDistance))
        {
            return;
        }

        Store(d);
        Singleton<UIManager>.I?.OpenNewHexScoreText();
    }

    /// <summary>After a completed hex end: the record restarts from the table entry for that completion, or 0 past its end.</summary>
    public void RearrangeFarthestDistance()
    {
        int k = Prefs.GetInt(CompletedHexaEndKey, CompletedHexaEndDefault);
        var vars = Singleton<GameVariablesController>.I;
        var table = vars != null ? vars.highScoreValuePerClimaxComplete : null;
        int index = k - 1;
        if (table == null || index < 0 || index >= table.Count)
        {
            ClearFarthestDistance();
            return;
        }

        Store(table[index]);
    }

    public void ClearFarthestDistance() => Store(0f);

    // A new record comes in the run: the store writes the number's text (the stored form) into the
    // save itself, so the record makes no string.
    private void Store(float distance)
    {
        farthestDistance = distance;
        Prefs.SetFloatText(farthestPLayerPrefName, distance);
    }

    /// <summary>The stored form: the shortest text that reads back to the same float, in the invariant culture.</summary>
    public static string FormatDistance(float distance) => distance.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads the stored form; anything that is not an invariant-culture finite number counts as 0.</summary>
    public static float ParseDistance(string? text)
    {
        if (text != null
            && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value)
            && float.IsFinite(value))
        {
            return value;
        }

        return 0f;
    }

    /// <summary>The flag's label: whole units (halves to even) and "m".</summary>
    public static string FlagText(float distance) =>
        ((int)MathF.Round(distance)).ToString(CultureInfo.InvariantCulture) + "m";
}
