using System.Globalization;
using System.Reflection;

namespace VantorSDK.Module.Core;

/// <summary>Rounding and text of numbers (halves to the even neighbour, invariant culture), and small dictionary helpers.</summary>
public static class CSharpUtility
{
    /// <summary><paramref name="value"/> rounded to <paramref name="decimals"/> places, halves to the even neighbour ("2.125" to 2 places is 2.12).</summary>
    public static float RoundToDecimal(float value, int decimals)
    {
        if (!float.IsFinite(value))
        {
            return value;
        }

        int places = Math.Clamp(decimals, 0, 15);

        // Through decimal, so the halves are those of the number as written, not of its binary neighbour.
        if (Math.Abs(value) < 7.9e27f)
        {
            return (float)Math.Round((decimal)value, places, MidpointRounding.ToEven);
        }

        return (float)Math.Round((double)value, places, MidpointRounding.ToEven);
    }

    public static float RoundToDecimal(double value, int decimals)
    {
        if (!double.IsFinite(value))
        {
            return (float)value;
        }

        int places = Math.Clamp(decimals, 0, 15);
        if (Math.Abs(value) < 7.9e27)
        {
            return (float)Math.Round((decimal)value, places, MidpointRounding.ToEven);
        }

        return (float)Math.Round(value, places, MidpointRounding.ToEven);
    }

    /// <summary>The invariant text with exactly <paramref name="decimals"/> places ("0" pattern below one place), rounded first when <paramref name="round"/>.</summary>
    public static string ToStringInvariant(float value, int decimals, bool round)
    {
        if (round)
        {
            value = RoundToDecimal(value, decimals);
        }

        string pattern = decimals < 1 ? "0" : "0." + new string('0', decimals);
        return value.ToString(pattern, CultureInfo.InvariantCulture);
    }

    /// <summary>Copies every pair of <paramref name="addition"/> whose key is new, or every pair when <paramref name="overwrite"/>; returns <paramref name="destination"/>.</summary>
    public static IDictionary<TKey, TValue> Add<TKey, TValue>(IDictionary<TKey, TValue> destination, IDictionary<TKey, TValue>? addition, bool overwrite)
    {
        if (addition is null)
        {
            return destination;
        }

        foreach (var (key, value) in addition)
        {
            if (overwrite || !destination.ContainsKey(key))
            {
                destination[key] = value;
            }
        }

        return destination;
    }

    /// <summary>A dictionary of the pairs; a key that comes twice keeps its last value.</summary>
    public static Dictionary<TKey, TValue> ToDictionary<TKey, TValue>(IEnumerable<KeyValuePair<TKey, TValue>> pairs)
        where TKey : notnull
    {
        var result = new Dictionary<TKey, TValue>();
        foreach (var (key, value) in pairs)
        {
            result[key] = value;
        }

        return result;
    }

    /// <summary>A dictionary sorted by <paramref name="comparer"/>; a key that comes twice keeps its last value.</summary>
    public static SortedDictionary<TKey, TValue> ToSortedDictionary<TKey, TValue>(IEnumerable<KeyValuePair<TKey, TValue>> pairs, IComparer<TKey>? comparer)
        where TKey : notnull
    {
        var result = new SortedDictionary<TKey, TValue>(comparer ?? Comparer<TKey>.Default);
        foreach (var (key, value) in pairs)
        {
            result[key] = value;
        }

        return result;
    }

    /// <summary>The values of every public static constant of <paramref name="type"/>, its own and inherited, that are a <typeparamref name="T"/>.</summary>
    public static List<T> GetAllConstants<T>(Type type)
    {
        var values = new List<T>();
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy))
        {
            if (field.IsLiteral && !field.IsInitOnly && field.GetRawConstantValue() is T value)
            {
                values.Add(value);
            }
        }

        return values;
    }
}
