/*
 * Converts a JSON value into an object that can be stored in a member of a given type. Read picks
 * a branch by the declared type; arrays, lists, dictionaries and records call Read again for their
 * parts and lengthen the field path on the way down, so an error names the exact spot. A misfit is
 * thrown as ContentValueException, but an unknown template below an index is added to
 * MissedInLists and read as null. MemberWriter.Set turns the exception into a report, then reports
 * and empties MissedInLists, so no miss carries over to the next member.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Fletchline.Engine.Content;

/// <summary>
/// Turns a JSON value into a value of a member's type. A value that does not fit throws
/// <see cref="ContentValueException"/> naming the part at fault; the caller skips the field.
/// </summary>
internal sealed class ValueReader
{
    private readonly TypeResolver _types;
    /// <summary>
    /// Null means that references to objects are refused; ReadReference checks this only after the
    /// shape of the reference has been accepted.
    /// </summary>
    private readonly IReferenceScope? _scope;

    public ValueReader(TypeResolver types, IReferenceScope? scope)
    {
        _types = types;
        _scope = scope;
    }

    /// <summary>When set, an asset name that resolves to nothing or to a placeholder is an error (validation).</summary>
    public bool StrictAssets { get; init; }

    /// <summary>
    /// Unknown templates met inside a list since the last look: each such reference reads as none, so one
    /// missing effect in a list of pools costs that one entry and not the whole list. The caller reports them.
    /// </summary>
    public List<ContentValueException> MissedInLists { get; } = new();

    /// <summary>
    /// The tests run from specific to general, and ReadRecord takes whatever no earlier branch
    /// claimed, so a type with its own notation needs its branch above that last line. Only
    /// ReadRecord uses current, the member's present value, as the base that the given fields
    /// change.
    /// </summary>
    public object? Read(JsonElement e, Type type, object? current, string field)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            if (e.ValueKind == JsonValueKind.Null)
            {
                return null;
            }

            // From here on T? is read as T. A boxed T? is a boxed T as well, so current still
            // matches the type in ReadRecord.
            type = nullable;
        }

        if (type == typeof(string))
        {
            return e.ValueKind switch
            {
                JsonValueKind.String => e.GetString(),
                JsonValueKind.Null => null,
                _ => throw Expected(field, "a string", e),
            };
        }

        if (type == typeof(bool))
        {
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Expected(field, "a bool", e),
            };
        }

        if (type.IsEnum)
        {
            return ReadEnum(e, type, field);
        }

        if (IsNumber(type))
        {
            return ReadNumber(e, type, field);
        }

        if (type == typeof(Vector2))
        {
            var v = Floats(e, 2, 2, field, "[x, y]");
            return new Vector2(v[0], v[1]);
        }

        if (type == typeof(Vector3))
        {
            var v = Floats(e, 3, 3, field, "[x, y, z]");
            return new Vector3(v[0], v[1], v[2]);
        }

        if (type == typeof(Vector4))
        {
            var v = Floats(e, 4, 4, field, "[x, y, z, w]");
            return new Vector4(v[0], v[1], v[2], v[3]);
        }

        if (type == typeof(Quaternion))
        {
            // A rotation is written as three angles in degrees; an array of four quaternion
            // components is refused by the length check.
            var v = Floats(e, 3, 3, field, "Euler degrees [x, y, z]");
            return Rotations.Euler(v[0], v[1], v[2]);
        }

        if (type == typeof(Color))
        {
            return ReadColor(e, field);
        }

        if (type == typeof(Keyframe))
        {
            return ReadKey(e, field);
        }

        if (type == typeof(AnimationCurve))
        {
            return ReadCurve(e, field);
        }

        if (type == typeof(Gradient))
        {
            return ReadGradient(e, field);
        }

        if (type == typeof(LayerMask))
        {
            return new LayerMask(ReadLayerMask(e, field));
        }

        if (typeof(Asset).IsAssignableFrom(type))
        {
            return ReadAsset(e, type, field);
        }

        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type) || type == typeof(EngineObject))
        {
            return ReadReference(e, type, field);
        }

        // An interface member can hold either a component or a plain record. A "ref" or "template"
        // key marks the first; any other object goes on to ReadRecord, which needs a "$type" to
        // know what to make.
        if (type.IsInterface && e.ValueKind == JsonValueKind.Object && (e.TryGetProperty("ref", out _) || e.TryGetProperty("template", out _)))
        {
            return ReadReference(e, type, field);
        }

        if (type.IsArray)
        {
            return ReadArray(e, type.GetElementType()!, field);
        }

        // A type that is both a dictionary and a list is read as a dictionary, because this test
        // comes first.
        if (DictionaryTypes(type) is { } kv)
        {
            return ReadDictionary(e, type, kv.Key, kv.Value, field);
        }

        if (ListElementType(type) is { } element)
        {
            return ReadList(e, type, element, field);
        }

        return ReadRecord(e, type, current, field);
    }

    private static ContentValueException Expected(string field, string what, JsonElement got) =>
        new(field, $"expected {what}, got {JsonDocuments.Describe(got)}");

    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte) || t == typeof(decimal);

    private static object ReadNumber(JsonElement e, Type type, string field)
    {
        if (type == typeof(float) || type == typeof(double))
        {
            double d = ReadDouble(e, field);
            // The cast to object keeps the two arms apart. Without it the conditional would have
            // type double, and a float member would be handed a boxed double.
            return type == typeof(float) ? (object)(float)d : d;
        }

        if (type == typeof(decimal))
        {
            return e.ValueKind == JsonValueKind.Number && e.TryGetDecimal(out var m) ? m : throw Expected(field, "a number", e);
        }

        if (e.ValueKind != JsonValueKind.Number)
        {
            throw Expected(field, "a whole number", e);
        }

        // TryGetInt64 fails for numbers written with a fraction or an exponent, and for those
        // beyond long. The block below still accepts them when the value is whole: 3.0 gives 3 and
        // 1e3 gives 1000, while 2.5 is refused.
        if (!e.TryGetInt64(out long l))
        {
            // The upper half of the ulong range does not fit in l, so it is returned directly and
            // skips the conversion below.
            if (e.TryGetUInt64(out ulong ul) && type == typeof(ulong))
            {
                return ul;
            }

            double d = e.GetDouble();
            // The range test must precede the cast to long, since an unchecked cast of a double
            // outside that range gives no meaningful number.
            if (d != Math.Floor(d) || d < long.MinValue || d > long.MaxValue)
            {
                throw Expected(field, "a whole number", e);
            }

            l = (long)d;
        }

        try
        {
            // Narrows to the exact member type and checks the range: 300 for a byte overflows and
            // is reported as "300 is out of range for Byte", as is -1 for a uint.
            return Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw new ContentValueException(field, $"{l} is out of range for {type.Name}");
        }
    }

    /// <summary>A number; the strings "Infinity" and "-Infinity" stand for the infinities JSON cannot write.</summary>
    private static double ReadDouble(JsonElement e, string field)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            return e.GetDouble();
        }

        if (e.ValueKind == JsonValueKind.String)
        {
            switch (e.GetString()!.Trim().ToLowerInvariant())
            {
                case "infinity":
                case "inf":
                case "+infinity":
                case "+inf":
                    return double.PositiveInfinity;
                case "-infinity":
                case "-inf":
                    return double.NegativeInfinity;
            }
        }

        throw Expected(field, "a number", e);
    }

    /// <summary>
    /// Reads an array of min to max numbers, both ends included; shape is the wording used when the
    /// value is no array or has the wrong length. Each element goes through ReadDouble, so the
    /// infinity strings work inside vectors and keys too.
    /// </summary>
    private static float[] Floats(JsonElement e, int min, int max, string field, string shape)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Expected(field, shape, e);
        }

        int n = e.GetArrayLength();
        if (n < min || n > max)
        {
            throw Expected(field, shape, e);
        }

        var v = new float[n];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            v[i] = (float)ReadDouble(item, $"{field}[{i}]");
            i++;
        }

        return v;
    }

    /// <summary>
    /// Accepts a number or a name. A number must be a defined value unless the enum is a flags
    /// type, where a combination such as 5 for 1 and 4 need not have a name of its own.
    /// </summary>
    private static object ReadEnum(JsonElement e, Type type, string field)
    {
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        if (e.ValueKind == JsonValueKind.Number)
        {
            if (!e.TryGetInt64(out long n))
            {
                throw Expected(field, $"a {type.Name} name", e);
            }

            var value = Enum.ToObject(type, n);
            if (!flags && !Enum.IsDefined(type, value))
            {
                throw new ContentValueException(field, $"{n} is not a {type.Name} value ({string.Join(", ", Enum.GetNames(type))})");
            }

            return value;
        }

        if (e.ValueKind != JsonValueKind.String)
        {
            throw Expected(field, $"a {type.Name} name", e);
        }

        return ReadEnumName(e.GetString()!, type, field);
    }

    /// <summary>An enum value by name (any case); "A|B" combines the values of a flags type.</summary>
    private static object ReadEnumName(string text, Type type, string field)
    {
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        var parts = text.Split('|', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        // Empty parts were removed by the split, so "|" names no value. A flags type reads that as
        // zero, and another enum refuses it just as it refuses several names.
        if (parts.Length != 1 && !flags)
        {
            throw new ContentValueException(field, $"{type.Name} is not a flags type; \"{text}\" names {(parts.Length == 0 ? "no" : "several")} values");
        }

        ulong bits = 0;
        foreach (var part in parts)
        {
            string? match = null;
            // Matching against the declared names, rather than giving the text to Enum.Parse,
            // refuses digits such as "3", which Enum.Parse would accept, and lets the error list
            // the valid names.
            foreach (var name in Enum.GetNames(type))
            {
                if (string.Equals(name, part, StringComparison.OrdinalIgnoreCase))
                {
                    match = name;
                    break;
                }
            }

            if (match is null)
            {
                throw new ContentValueException(field, $"'{part}' is not a {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
            }

            var value = Enum.Parse(type, match);
            // Signed values go through long because Convert.ToUInt64 throws on a negative one, and
            // ulong enums avoid long because their large values overflow it. Bits are then joined
            // by OR: A = 1 and B = 4 make "A|B" equal 5.
            bits |= Enum.GetUnderlyingType(type) == typeof(ulong)
                ? Convert.ToUInt64(value, CultureInfo.InvariantCulture)
                : unchecked((ulong)Convert.ToInt64(value, CultureInfo.InvariantCulture));
        }

        // ToObject keeps only as many low bits as the underlying type has, so an int value of -1,
        // widened to 64 set bits above, comes back as -1.
        return Enum.ToObject(type, bits);
    }

    public static Color ReadColor(JsonElement e, string field)
    {
        const string Shape = "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]";
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!.Trim();
            // The length counts the '#', so 7 means six hex digits and 9 means eight. The hex
            // style accepts neither a sign nor inner spaces, so the rest has to be digits.
            if (s.StartsWith('#') && (s.Length == 7 || s.Length == 9)
                && uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint hex))
            {
                if (s.Length == 7)
                {
                    // Makes room for an opaque alpha so both forms share one layout: "#FF8000"
                    // becomes FF8000FF, giving the bytes 255, 128, 0, 255.
                    hex = (hex << 8) | 0xFF;
                }

                return Color.FromBytes((byte)(hex >> 24), (byte)(hex >> 16), (byte)(hex >> 8), (byte)hex);
            }

            throw Expected(field, Shape, e);
        }

        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            var v = Floats(e, 3, 4, field, Shape);
            // Array components are passed on as written, not divided by 255, and a missing fourth
            // one means an alpha of 1.
            return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }

        throw Expected(field, Shape, e);
    }

    private static Keyframe ReadKey(JsonElement e, string field)
    {
        var v = Floats(e, 2, 4, field, "a key [time, value] or [time, value, inTangent, outTangent]");
        // Floats allows two to four numbers, so three get this far; a key has both tangents or
        // neither.
        if (v.Length == 3)
        {
            throw Expected(field, "a key [time, value] or [time, value, inTangent, outTangent]", e);
        }

        return v.Length == 4 ? new Keyframe(v[0], v[1], v[2], v[3]) : new Keyframe(v[0], v[1]);
    }

    private static AnimationCurve ReadCurve(JsonElement e, string field)
    {
        // Both forms end with keys as the array: the value itself, or the "keys" property, which
        // TryGetProperty writes over this start value. An empty array gives a curve without keys.
        var keys = e;
        if (e.ValueKind == JsonValueKind.Object)
        {
            // Other keys are looked for first, so a misspelt "key" is named in the error and not
            // reported as a missing "keys".
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name != "keys")
                {
                    throw new ContentValueException($"{field}.{p.Name}", "a curve has only \"keys\"");
                }
            }

            if (!e.TryGetProperty("keys", out keys))
            {
                throw Expected(field, "a curve {\"keys\": [[time, value, inTangent, outTangent], ...]}", e);
            }
        }

        if (keys.ValueKind != JsonValueKind.Array)
        {
            throw Expected(field, "a curve [[time, value, inTangent, outTangent], ...]", e);
        }

        var curve = new AnimationCurve();
        int i = 0;
        foreach (var k in keys.EnumerateArray())
        {
            // The index follows the field directly in both forms, so a bad key under "keys" is
            // reported as "Curve[2]" and not "Curve.keys[2]".
            curve.Keys.Add(ReadKey(k, $"{field}[{i++}]"));
        }

        return curve;
    }

    private Gradient ReadGradient(JsonElement e, string field)
    {
        var g = new Gradient();
        if (e.ValueKind == JsonValueKind.Array)
        {
            // Short form: [[time, colour], ...]; each colour's alpha is also an alpha key.
            int i = 0;
            foreach (var key in e.EnumerateArray())
            {
                var (t, c) = TimedColor(key, $"{field}[{i++}]");
                g.ColorKeys.Add(new GradientColorKey(c, t));
                g.AlphaKeys.Add(new GradientAlphaKey(c.A, t));
            }

            return g;
        }

        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Expected(field, "a gradient [[time, colour], ...] or {\"colors\": ..., \"alphas\": ...}", e);
        }

        // Each key of the object form is optional, and one left out keeps what a new Gradient has.
        foreach (var p in e.EnumerateObject())
        {
            string sub = $"{field}.{p.Name}";
            switch (p.Name)
            {
                case "colors":
                    {
                        int i = 0;
                        foreach (var key in Array(p.Value, sub).EnumerateArray())
                        {
                            // Here the colour's alpha makes no alpha key, unlike in the short
                            // form; alphas come from the "alphas" list.
                            var (t, c) = TimedColor(key, $"{sub}[{i++}]");
                            g.ColorKeys.Add(new GradientColorKey(c, t));
                        }

                        break;
                    }

                case "alphas":
                    {
                        int i = 0;
                        foreach (var key in Array(p.Value, sub).EnumerateArray())
                        {
                            var v = Floats(key, 2, 2, $"{sub}[{i++}]", "an alpha key [time, alpha]");
                            // Content writes [time, alpha] but the constructor takes alpha first,
                            // hence the swapped indices.
                            g.AlphaKeys.Add(new GradientAlphaKey(v[1], v[0]));
                        }

                        break;
                    }

                case "mode":
                    g.Mode = (GradientMode)ReadEnum(p.Value, typeof(GradientMode), sub);
                    break;
                default:
                    throw new ContentValueException(sub, "a gradient has only \"colors\", \"alphas\" and \"mode\"");
            }
        }

        return g;
    }

    /// <summary>
    /// Returns the element unchanged when it is an array, so callers can enumerate it straight
    /// away; otherwise the enumeration itself would throw an exception that MemberWriter does not
    /// turn into a report.
    /// </summary>
    private static JsonElement Array(JsonElement e, string field) =>
        e.ValueKind == JsonValueKind.Array ? e : throw Expected(field, "a list", e);

    private static (float Time, Color Color) TimedColor(JsonElement key, string field)
    {
        if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != 2)
        {
            throw Expected(field, "a colour key [time, colour]", key);
        }

        float t = (float)ReadDouble(key[0], $"{field}[0]");
        return (t, ReadColor(key[1], $"{field}[1]"));
    }

    /// <summary>
    /// A bare number is the mask itself, while numbers inside a list are layers. So 5 sets bits 0
    /// and 2, whereas [5] sets bit 5 alone, giving 32, and [2, 5] gives 4 | 32 = 36.
    /// </summary>
    private static int ReadLayerMask(JsonElement e, string field)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Number:
                return e.TryGetInt32(out int bits) ? bits : throw Expected(field, "a layer mask (an int or a list of layer names)", e);
            case JsonValueKind.String:
                return 1 << Layer(e, field);
            case JsonValueKind.Array:
                {
                    int mask = 0;
                    int i = 0;
                    foreach (var item in e.EnumerateArray())
                    {
                        mask |= 1 << Layer(item, $"{field}[{i++}]");
                    }

                    return mask;
                }

            default:
                throw Expected(field, "a layer mask (an int or a list of layer names)", e);
        }
    }

    /// <summary>A layer by name or number (0..31).</summary>
    public static int Layer(JsonElement e, string field)
    {
        // The bound keeps 1 << n meaningful: C# uses only the low five bits of an int shift count,
        // so 32 would wrap round to layer 0.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n) && n >= 0 && n < 32)
        {
            return n;
        }

        if (e.ValueKind == JsonValueKind.String)
        {
            int i = Layers.NameToLayer(e.GetString()!);
            // A negative index from NameToLayer means that no layer has the name.
            return i >= 0 ? i : throw new ContentValueException(field, $"unknown layer '{e.GetString()}'");
        }

        throw Expected(field, "a layer name or a number 0..31", e);
    }

    private Asset? ReadAsset(JsonElement e, Type type, string field)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (e.ValueKind != JsonValueKind.String)
        {
            throw Expected(field, $"the name of a {type.Name}", e);
        }

        string name = e.GetString()!;
        var asset = Assets.Get(type, name);
        // Without StrictAssets a missing asset is no error here: whatever Assets.Get gives, null
        // or a placeholder, becomes the value.
        if (StrictAssets && (asset is null || asset.IsPlaceholder))
        {
            throw new ContentValueException(field, $"no {type.Name} named '{name}'");
        }

        return asset;
    }

    /// <summary>
    /// Takes an object with exactly one of "ref" and "template", finds the SceneObject through the
    /// scope, and lets Pick choose what fits the member. JSON null clears the reference, even where
    /// no scope exists.
    /// </summary>
    private object? ReadReference(JsonElement e, Type type, string field)
    {
        const string Shape = "{\"ref\": \"path/to/object\"} or {\"template\": \"Name\"}";
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Expected(field, Shape, e);
        }

        string? path = null, template = null, component = null;
        foreach (var p in e.EnumerateObject())
        {
            string value = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw Expected($"{field}.{p.Name}", "a string", p.Value);
            switch (p.Name)
            {
                case "ref": path = value; break;
                case "template": template = value; break;
                case "component": component = value; break;
                default: throw new ContentValueException(field, $"unknown key '{p.Name}' in a reference (expected {Shape}, optionally with \"component\")");
            }
        }

        // The two tests are equal when both keys are given or neither is, so one comparison
        // refuses both cases.
        if ((path is null) == (template is null))
        {
            throw Expected(field, Shape, e);
        }

        if (_scope is null)
        {
            throw new ContentValueException(field, "references to objects are only allowed in scenes and templates");
        }

        SceneObject target;
        if (path is not null)
        {
            // An unknown "ref" is an error even inside a list; only a missing template is let
            // through as null.
            target = _scope.FindObject(path) ?? throw new ContentValueException(field, $"no object '{path}' in this document");
        }
        else
        {
            try
            {
                target = _scope.GetTemplate(template!);
            }
            catch (ContentException ex)
            {
                var missed = new ContentValueException(field, $"template '{template}': {ex.Message}");
                // An index in the path, as in "Pools[2].Effect", shows that the reference lies
                // within a list, array or dictionary, where throwing would lose the whole
                // collection. A path without one, such as "Effect", costs just that member, so it
                // throws.
                if (!field.Contains('[', StringComparison.Ordinal))
                {
                    throw missed;
                }

                MissedInLists.Add(missed);
                return null;
            }
        }

        string what = path is not null ? $"object '{path}'" : $"template '{template}'";
        return Pick(target, type, component, what, field);
    }

    /// <summary>
    /// Chooses which part of the found object goes into the member: the named component if there is
    /// one, else the object itself, its transform, or a component of the member's type. Whatever it
    /// returns fits type, and when nothing fits it throws.
    /// </summary>
    private object Pick(SceneObject target, Type type, string? component, string what, string field)
    {
        if (component is not null)
        {
            var ct = _types.Resolve(component, typeof(Component), out var error) ?? throw new ContentValueException(field, error!);
            var c = target.GetComponent(ct) ?? throw new ContentValueException(field, $"{what} has no {component} component");
            // The name was resolved against Component, not against the member's type, so the
            // component found can still be of the wrong kind for the member.
            return type.IsInstanceOfType(c) ? c : throw new ContentValueException(field, $"{component} on {what} is not a {type.Name}");
        }

        if (type == typeof(SceneObject) || type == typeof(EngineObject))
        {
            return target;
        }

        // The transform is tried before GetComponent, so a member type that the transform
        // satisfies gets the transform even if other components would match. Naming a "component"
        // selects another.
        if (type.IsInstanceOfType(target.Transform))
        {
            return target.Transform;
        }

        return target.GetComponent(type) ?? throw new ContentValueException(field, $"{what} has no {type.Name} component");
    }

    /// <summary>
    /// Unlike ReadList, this refuses JSON null, so an array member is set to an array or left
    /// alone.
    /// </summary>
    private Array ReadArray(JsonElement e, Type element, string field)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Expected(field, $"a list of {element.Name}", e);
        }

        // System.Array is written out because the plain name Array in an expression here means the
        // helper method of that name.
        var array = System.Array.CreateInstance(element, e.GetArrayLength());
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // Elements have no current value, so a record in an array starts from a new instance
            // and not from what stood at that index before.
            array.SetValue(Read(item, element, null, $"{field}[{i}]"), i);
            i++;
        }

        return array;
    }

    /// <summary>
    /// Gives the element type if ReadList can build the type, else null. It must be concrete, have
    /// a public parameterless constructor and implement the non-generic IList that ReadList adds
    /// through: List&lt;int&gt; gives int, while a member declared as IList&lt;int&gt; gives null.
    /// </summary>
    private static Type? ListElementType(Type type)
    {
        if (!typeof(IList).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            return null;
        }

        foreach (var i in type.GetInterfaces())
        {
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IList<>))
            {
                return i.GetGenericArguments()[0];
            }
        }

        return null;
    }

    private object? ReadList(JsonElement e, Type type, Type element, string field)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Expected(field, $"a list of {element.Name}", e);
        }

        // A new list replaces the member's old one, so entries from content are not appended to
        // defaults.
        var list = (IList)Activator.CreateInstance(type)!;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            list.Add(Read(item, element, null, $"{field}[{i++}]"));
        }

        return list;
    }

    /// <summary>
    /// The counterpart of ListElementType: the non-generic IDictionary is needed for filling, and
    /// the generic interface supplies the key and value types.
    /// </summary>
    private static KeyValuePair<Type, Type>? DictionaryTypes(Type type)
    {
        if (!typeof(IDictionary).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            return null;
        }

        foreach (var i in type.GetInterfaces())
        {
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>))
            {
                var args = i.GetGenericArguments();
                return new KeyValuePair<Type, Type>(args[0], args[1]);
            }
        }

        return null;
    }

    /// <summary>
    /// Accepts an object, whose property names become keys through KeyFromName, or a list of [key,
    /// value] pairs, whose keys go through Read and so may be of types that have no property-name
    /// form, such as vectors.
    /// </summary>
    private object? ReadDictionary(JsonElement e, Type type, Type keyType, Type valueType, string field)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        var dict = (IDictionary)Activator.CreateInstance(type)!;
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
            {
                string sub = $"{field}[{p.Name}]";
                var key = KeyFromName(p.Name, keyType, sub);
                // Two names that give equal keys, such as "1" and "01" for an int, do not clash:
                // the later value replaces the earlier one. The pair form below reports a repeated
                // key instead.
                dict[key] = Read(p.Value, valueType, null, sub);
            }

            return dict;
        }

        if (e.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var pair in e.EnumerateArray())
            {
                string sub = $"{field}[{i++}]";
                if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                {
                    throw Expected(sub, "a pair [key, value]", pair);
                }

                var key = Read(pair[0], keyType, null, sub) ?? throw new ContentValueException(sub, "a key cannot be null");
                if (dict.Contains(key))
                {
                    throw new ContentValueException(sub, $"key {JsonDocuments.Describe(pair[0])} appears twice");
                }

                dict[key] = Read(pair[1], valueType, null, sub);
            }

            return dict;
        }

        throw Expected(field, "a dictionary {\"key\": value, ...} or [[key, value], ...]", e);
    }

    private static object KeyFromName(string name, Type keyType, string field)
    {
        if (keyType == typeof(string))
        {
            return name;
        }

        if (keyType.IsEnum)
        {
            return ReadEnumName(name, keyType, field);
        }

        // Names are parsed as whole numbers even for float or decimal keys, so "2" works, but
        // "2.5" falls through to the error that asks for the pair form.
        if (IsNumber(keyType) && long.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out long n))
        {
            try
            {
                return Convert.ChangeType(n, keyType, CultureInfo.InvariantCulture);
            }
            catch (OverflowException)
            {
                throw new ContentValueException(field, $"key {n} is out of range for {keyType.Name}");
            }
        }

        throw new ContentValueException(field, $"keys of type {keyType.Name} are written as [[key, value], ...]");
    }

    private object? ReadRecord(JsonElement e, Type declared, object? current, string field)
    {
        // These types are refused before null is considered, so content cannot clear such a member
        // either. Assets and references were handled by earlier branches of Read.
        if (typeof(Delegate).IsAssignableFrom(declared) || declared == typeof(object) || typeof(EngineObject).IsAssignableFrom(declared) || declared.IsPointer)
        {
            throw new ContentValueException(field, $"fields of type {declared.Name} cannot be set from content");
        }

        // A null for a struct is not returned here; it fails the object check below and is
        // reported.
        if (e.ValueKind == JsonValueKind.Null && !declared.IsValueType)
        {
            return null;
        }

        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Expected(field, $"an object with the fields of {declared.Name}", e);
        }

        var type = declared;
        if (e.TryGetProperty("$type", out var typeName))
        {
            if (typeName.ValueKind != JsonValueKind.String)
            {
                throw Expected($"{field}.$type", "a type name", typeName);
            }

            // Resolving against declared ensures that the named type can be stored in the member.
            type = _types.Resolve(typeName.GetString()!, declared, out var error) ?? throw new ContentValueException(field, error!);
        }
        else if (declared.IsAbstract || declared.IsInterface)
        {
            throw new ContentValueException(field, $"{declared.Name} is abstract; name the kind with \"$type\"");
        }

        // Structs are exempt because Activator can make a zeroed one without a declared
        // constructor.
        if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new ContentValueException(field, $"{type.Name} has no parameterless constructor");
        }

        // Given fields change a copy of the current value, so fields left out keep their defaults
        // and a bad value leaves the member as it was.
        object target = current is not null && current.GetType() == type
            ? (type.IsValueType ? current : Cloner.DeepCopy(current, EmptyMap)!)
            : Activator.CreateInstance(type)!;
        // With a current value of Speed 5 and Size 2, the JSON {"Size": 3} gives Speed 5 and Size
        // 3. If "$type" names a different type from the current value's, the base is a new
        // instance and Speed gets that type's own default.
        var members = ContentMembers.Of(type);
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "$type")
            {
                continue;
            }

            string sub = $"{field}.{p.Name}";
            var member = members.Find(p.Name) ?? throw new ContentValueException(sub, $"unknown field on {type.Name}");
            // The member's value in the copy becomes current for the nested Read, so inner records
            // are merged field by field in the same way.
            object? now = SafeGet(member, target);
            // A struct target stays in one box through the loop, so each Set builds on the ones
            // before it.
            member.Set(target, Read(p.Value, member.Type, now, sub));
        }

        return target;
    }

    private static readonly Dictionary<EngineObject, EngineObject> EmptyMap = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// A getter that throws counts as null, so one failing property does not stop its member from
    /// being set: ReadRecord then starts from a new instance, and MemberWriter.SetPath reports that
    /// the value is null.
    /// </summary>
    public static object? SafeGet(ContentMember member, object target)
    {
        try
        {
            return member.Get(target);
        }
        catch (System.Reflection.TargetInvocationException)
        {
            return null;
        }
    }
}
