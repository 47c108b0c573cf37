/*
 * Turns one JSON object into checked values while gathering problems in a list shared with the
 * readers of nested objects. A caller asks for fields by name; TryGet notes the name and finds the
 * value, and the typed method checks it, returning a usable substitute after logging an error so
 * that reading can go on. Returned values therefore mean a valid level only if the error list is
 * still empty at the end. RejectUnknownFields belongs after the last read, since it reports
 * whatever has not been asked for by then.
 */
using System.Globalization;
using System.Text.Json;

namespace TractorSiege.Game.Content.Levels;

/// <summary>
/// Reads the fields of one JSON object of a level file, checking each one's presence, type and
/// range, and collecting every problem instead of stopping at the first.
/// </summary>
internal sealed class LevelFieldReader
{
    /// <summary>
    /// Has to be a JSON object: TryGetProperty and EnumerateObject throw on other kinds. Objects
    /// checks this before it creates a nested reader.
    /// </summary>
    private readonly JsonElement element;
    private readonly string path;
    private readonly string file;
    /// <summary>
    /// Owned by the caller and handed on to nested readers, so problems from the whole tree land in
    /// one list in reading order.
    /// </summary>
    private readonly List<LevelError> errors;
    /// <summary>
    /// Names asked for so far, whether or not the file has them. Matching is case-sensitive, as
    /// JSON lookup is, so "Health" does not count as "health".
    /// </summary>
    private readonly HashSet<string> known = new(StringComparer.Ordinal);

    public LevelFieldReader(JsonElement element, string path, string file, List<LevelError> errors)
    {
        this.element = element;
        this.path = path;
        this.file = file;
        this.errors = errors;
    }

    public string Path => path;

    /// <summary>
    /// The top-level object has an empty path, which gives "name"; inside "towers[2]" the field
    /// "health" becomes "towers[2].health".
    /// </summary>
    private string At(string name) => path.Length == 0 ? name : $"{path}.{name}";

    public void Error(string fieldPath, string problem) => errors.Add(new LevelError(file, fieldPath, problem));

    private bool TryGet(string name, bool required, out JsonElement value)
    {
        // Recorded before the lookup, so an absent optional field still shows up in the list of
        // known names.
        known.Add(name);
        // An explicit null counts as absent: an error for a required field, the fallback for an
        // optional one. When this method returns false, value must not be read.
        if (element.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null) return true;
        if (required) Error(At(name), "is missing");
        return false;
    }

    /// <summary>
    /// Leaving out the fallback makes the field required. After an error the result is the
    /// fallback, or min without one; the fallback itself is not range-checked.
    /// </summary>
    public float Number(string name, float min, float max, float? fallback = null)
    {
        if (!TryGet(name, fallback is null, out var value)) return fallback ?? min;
        // The kind is tested first because TryGetDouble throws on a value that is not a number.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d))
        {
            Error(At(name), $"must be a number, not {Describe(value)}");
            return fallback ?? min;
        }
        // Compared as the float the level keeps, so a documented bound such as 0.1 is itself allowed.
        if (!double.IsFinite(d) || (float)d < min || (float)d > max)
        {
            Error(At(name), $"must be between {Format(min)} and {Format(max)}, not {value.GetRawText()}");
            return fallback ?? min;
        }
        return (float)d;
    }

    /// <summary>
    /// Follows the same fallback rule as Number. Both 2.5 and 3000000000 fail TryGetInt32 and are
    /// reported as not whole numbers, before the range is looked at.
    /// </summary>
    public int Integer(string name, int min, int max, int? fallback = null)
    {
        if (!TryGet(name, fallback is null, out var value)) return fallback ?? min;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var n))
        {
            Error(At(name), value.ValueKind == JsonValueKind.Number
                ? $"must be a whole number, not {value.GetRawText()}"
                : $"must be a whole number, not {Describe(value)}");
            return fallback ?? min;
        }
        if (n < min || n > max)
        {
            Error(At(name), $"must be between {min} and {max}, not {n}");
            return fallback ?? min;
        }
        return n;
    }

    public bool Flag(string name, bool fallback)
    {
        // Absence is never an error here, so a missing flag quietly takes the fallback; only a
        // value of the wrong type is reported.
        if (!TryGet(name, false, out var value)) return fallback;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
        Error(At(name), $"must be true or false, not {Describe(value)}");
        return fallback;
    }

    public string Text(string name, string fallback)
    {
        if (!TryGet(name, false, out var value)) return fallback;
        if (value.ValueKind == JsonValueKind.String) return value.GetString()!;
        Error(At(name), $"must be a string, not {Describe(value)}");
        return fallback;
    }

    public TEnum Choice<TEnum>(string name, TEnum fallback) where TEnum : struct, Enum
    {
        if (!TryGet(name, false, out var value)) return fallback;
        // Enum.TryParse also accepts digits, so "1" would become the second member of an enum such
        // as ShooterKind; the int.TryParse test turns such strings down.
        if (value.ValueKind == JsonValueKind.String && Enum.TryParse<TEnum>(value.GetString(), ignoreCase: true, out var parsed)
            && Enum.IsDefined(parsed) && !int.TryParse(value.GetString(), out _))
            return parsed;
        var choices = string.Join(", ", Enum.GetNames<TEnum>().Select(n => $"\"{n.ToLowerInvariant()}\""));
        Error(At(name), $"must be one of {choices}, not {value.GetRawText()}");
        return fallback;
    }

    /// <summary>A pair of numbers such as [2, 3], the first not above the second.</summary>
    public (float Low, float High) Range(string name, float min, float max, (float, float) fallback)
    {
        if (!TryGet(name, false, out var value)) return fallback;
        // The kind test has to come before GetArrayLength, which throws on anything but an array.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2)
        {
            Error(At(name), $"must be a pair of numbers such as [2, 3], not {Describe(value)}");
            return fallback;
        }
        var result = new float[2];
        for (var i = 0; i < 2; i++)
        {
            var item = value[i];
            // One bad item discards the whole pair, so a caller never gets a mix of file and
            // fallback values. The error path names the item, as in "name[1]".
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetDouble(out var d) || !double.IsFinite(d) || (float)d < min || (float)d > max)
            {
                Error($"{At(name)}[{i}]", $"must be a number between {Format(min)} and {Format(max)}, not {item.GetRawText()}");
                return fallback;
            }
            result[i] = (float)d;
        }
        // Equal numbers pass, so [2, 2] is a valid range with no spread.
        if (result[0] > result[1])
        {
            Error(At(name), $"the first number must not be above the second ({value.GetRawText()})");
            return fallback;
        }
        return (result[0], result[1]);
    }

    /// <summary>The objects of an array field, each with its own reader; none when the field is absent and optional.</summary>
    public List<LevelFieldReader> Objects(string name, bool required)
    {
        var list = new List<LevelFieldReader>();
        if (!TryGet(name, required, out var value)) return list;
        if (value.ValueKind != JsonValueKind.Array)
        {
            Error(At(name), $"must be a list, not {Describe(value)}");
            return list;
        }
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            // The index advances for rejected items too, so paths match positions in the file: for
            // [{}, 5, {}] the error names [1] and the readers carry [0] and [2]. The returned list
            // can thus be shorter than the array.
            var itemPath = $"{At(name)}[{i++}]";
            if (item.ValueKind != JsonValueKind.Object) Error(itemPath, $"must be an object, not {Describe(item)}");
            else list.Add(new LevelFieldReader(item, itemPath, file, errors));
        }
        return list;
    }

    /// <summary>Reports every field this reader was not asked for.</summary>
    public void RejectUnknownFields()
    {
        // Looks at this object's own fields only; nested readers keep their own known names and
        // need their own call.
        foreach (var property in element.EnumerateObject())
            if (!known.Contains(property.Name))
                Error(At(property.Name), $"is not a known field (known here: {string.Join(", ", known)})");
    }

    /// <summary>
    /// Null reaches this through array items, since TryGet filters it out for fields, and the last
    /// arm words it as "null".
    /// </summary>
    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{value.GetString()}\"",
        JsonValueKind.Number => value.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => value.ValueKind.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// Invariant culture keeps the decimal point a point on any system; at most three decimals are
    /// shown, so 0.5 gives "0.5" and 12 gives "12".
    /// </summary>
    private static string Format(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
}
