using System.Numerics;
using System.Text.Json;
using Vorn.Engine;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// Reads one JSON object of a content file field by field. A field of the wrong type, out of range
/// or missing when it is needed is reported with the file and its path ("enemies[2].yaw: expected
/// a number") and the fallback is returned, so a whole file is checked in one pass. Field names
/// match without regard to case; a field nobody asked for is reported as unknown when the entry is
/// finished (<see cref="Finish"/>), which catches misspelt names.
/// </summary>
public sealed class EntryReader
{
    /// <summary>The most entries a list field holds when its reader names no limit of its own.</summary>
    public const int DefaultListLimit = 64;

    /// <summary>The most places a list of places (a route) holds.</summary>
    public const int PointListLimit = 64;

    private readonly JsonElement element;
    private readonly HashSet<string> read = new(StringComparer.OrdinalIgnoreCase);

    public EntryReader(LevelCheck check, JsonElement element, string path)
    {
        Check = check;
        this.element = element;
        Path = path;
    }

    public LevelCheck Check { get; }

    /// <summary>Where this object sits in its file ("enemies[2]"; empty for the top level).</summary>
    public string Path { get; }

    /// <summary>The path of one of this object's fields.</summary>
    public string PathOf(string field) => Path.Length == 0 ? field : Path + "." + field;

    public void Error(string field, string message) => Check.Error(field.Length == 0 ? Path : PathOf(field), message);

    public void Warning(string field, string message) => Check.Warning(field.Length == 0 ? Path : PathOf(field), message);

    /// <summary>Whether the field is present and not null.</summary>
    public bool Has(string name) => TryGet(name, out _);

    /// <summary>The raw value of a field (null or absent: false).</summary>
    public bool TryGet(string name, out JsonElement value)
    {
        read.Add(name);
        foreach (var p in element.EnumerateObject())
        {
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                value = p.Value;
                return value.ValueKind != JsonValueKind.Null;
            }
        }

        value = default;
        return false;
    }

    public float Number(string name, float fallback, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
    {
        if (!TryGet(name, out var v))
        {
            return fallback;
        }

        if (!TryNumber(v, out float f))
        {
            Error(name, "expected a number" + Found(v));
            return fallback;
        }

        if (f < min || f > max)
        {
            Error(name, RangeText(min, max));
            return fallback;
        }

        return f;
    }

    public int Whole(string name, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!TryGet(name, out var v))
        {
            return fallback;
        }

        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
        {
            Error(name, "expected a whole number" + Found(v));
            return fallback;
        }

        if (i < min || i > max)
        {
            Error(name, RangeText(min, max));
            return fallback;
        }

        return i;
    }

    /// <summary>An optional whole number (absent: null).</summary>
    public int? OptionalWhole(string name, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!Has(name))
        {
            return null;
        }

        int i = Whole(name, int.MinValue, min, max);
        return i == int.MinValue ? null : i;
    }

    public bool Flag(string name, bool fallback = false)
    {
        if (!TryGet(name, out var v))
        {
            return fallback;
        }

        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            Error(name, "expected true or false" + Found(v));
            return fallback;
        }

        return v.GetBoolean();
    }

    public string? Text(string name, bool required = false)
    {
        if (!TryGet(name, out var v))
        {
            if (required)
            {
                Error(name, "missing (expected a text)");
            }

            return null;
        }

        if (v.ValueKind != JsonValueKind.String)
        {
            Error(name, "expected a text" + Found(v));
            return null;
        }

        return v.GetString();
    }

    /// <summary>
    /// One of <paramref name="allowed"/> (matched without regard to case, returned as listed);
    /// <paramref name="what"/> names the value in the message ("unknown enemy kind 'Dragon'").
    /// </summary>
    public string Choice(string name, string fallback, IReadOnlyList<string> allowed, bool required = false, string? what = null)
    {
        if (!Has(name))
        {
            if (required)
            {
                Error(name, "missing (expected one of " + string.Join(", ", allowed) + ")");
            }

            return fallback;
        }

        string? text = Text(name);
        if (text == null)
        {
            return fallback;
        }

        foreach (var a in allowed)
        {
            if (string.Equals(a, text, StringComparison.OrdinalIgnoreCase))
            {
                return a;
            }
        }

        Error(name, "unknown " + (what ?? name) + " '" + JsonText.Excerpt(text) + "'; expected one of " + string.Join(", ", allowed));
        return fallback;
    }

    /// <summary>A place [x, y, z]; reported when missing.</summary>
    public Vector3 Point(string name)
    {
        if (!TryGet(name, out var v))
        {
            Error(name, "missing (expected [x, y, z])");
            return Vector3.Zero;
        }

        return ToPoint(v, PathOf(name)) ?? Vector3.Zero;
    }

    /// <summary>A place [x, y, z] that may be left out (null).</summary>
    public Vector3? OptionalPoint(string name) => TryGet(name, out var v) ? ToPoint(v, PathOf(name)) : null;

    /// <summary>A ground place [x, z] (y is 0); reported when missing and <paramref name="required"/>.</summary>
    public Vector3? Ground(string name, bool required = true)
    {
        if (!TryGet(name, out var v))
        {
            if (required)
            {
                Error(name, "missing (expected [x, z])");
            }

            return null;
        }

        var n = Numbers(v, 2);
        if (n == null)
        {
            Error(name, "expected [x, z]");
            return null;
        }

        var p = new Vector3(n[0], 0f, n[1]);
        return InBounds(p, PathOf(name), ground: true) ? p : null;
    }

    /// <summary>Exactly <paramref name="count"/> numbers, each above <paramref name="above"/>; <paramref name="what"/> names them in the message.</summary>
    public float[]? Sizes(string name, int count, float above, string what, bool required = true)
    {
        if (!TryGet(name, out var v))
        {
            if (required)
            {
                Error(name, "missing (expected " + what + ")");
            }

            return null;
        }

        var n = Numbers(v, count);
        if (n == null || Array.Exists(n, x => !(x > above)))
        {
            Error(name, "expected " + what + (above > float.NegativeInfinity ? " above " + above.ToString(System.Globalization.CultureInfo.InvariantCulture) : string.Empty));
            return null;
        }

        // Nothing measures more than the map it stands on.
        float most = Check.Bounds.Size;
        if (Array.Exists(n, x => x > most))
        {
            Error(name, "expected " + what + " of at most " + most.ToString(System.Globalization.CultureInfo.InvariantCulture) + " (the map's edge)");
            return null;
        }

        return n;
    }

    /// <summary>A list of places [x, y, z], at most <paramref name="max"/>; a bad element is reported and left out.</summary>
    public List<Vector3> Points(string name, int max = PointListLimit)
    {
        var points = new List<Vector3>();
        if (!TryGet(name, out var v))
        {
            return points;
        }

        if (v.ValueKind != JsonValueKind.Array)
        {
            Error(name, "expected a list of [x, y, z]" + Found(v));
            return points;
        }

        WithinLimit(name, v.GetArrayLength(), max);
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (i >= max)
            {
                break;
            }

            var p = ToPoint(e, PathOf(name) + "[" + i + "]");
            if (p != null)
            {
                points.Add(p.Value);
            }

            i++;
        }

        return points;
    }

    /// <summary>A nested object; reported when missing and <paramref name="required"/>, or not an object.</summary>
    public EntryReader? Object(string name, bool required = false)
    {
        if (!TryGet(name, out var v))
        {
            if (required)
            {
                Error(name, "missing (expected an object)");
            }

            return null;
        }

        if (v.ValueKind != JsonValueKind.Object)
        {
            Error(name, "expected an object" + Found(v));
            return null;
        }

        return new EntryReader(Check, v, PathOf(name));
    }

    /// <summary>
    /// The objects of a list field. A null or non-object element is reported ("items[3]: expected an
    /// object") and left out; the others are read. <paramref name="index"/> gives each one's place.
    /// </summary>
    public List<(EntryReader Entry, int Index)> List(string name) => List(name, out _);

    /// <summary>
    /// As <see cref="List(string)"/>; <paramref name="slots"/> is the list's length, readable elements or
    /// not. A list longer than <paramref name="max"/> (what the game can run) is an error, and only its
    /// first <paramref name="max"/> entries are read.
    /// </summary>
    public List<(EntryReader Entry, int Index)> List(string name, out int slots, int max = DefaultListLimit)
    {
        var list = new List<(EntryReader, int)>();
        slots = 0;
        if (!TryGet(name, out var v))
        {
            return list;
        }

        if (v.ValueKind != JsonValueKind.Array)
        {
            Error(name, "expected a list" + Found(v));
            return list;
        }

        WithinLimit(name, v.GetArrayLength(), max);

        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (i >= max)
            {
                break;
            }

            string path = PathOf(name) + "[" + i + "]";
            if (e.ValueKind != JsonValueKind.Object)
            {
                Check.Error(path, "expected an object");
            }
            else
            {
                list.Add((new EntryReader(Check, e, path), i));
            }

            i++;
        }

        slots = v.GetArrayLength();
        return list;
    }

    /// <summary>Marks a field as known without reading it (read elsewhere).</summary>
    public void Known(string name) => read.Add(name);

    /// <summary>Reports the fields of this object that nothing read (misspelt or unsupported).</summary>
    public void Finish()
    {
        foreach (var p in element.EnumerateObject())
        {
            if (!read.Contains(p.Name))
            {
                Warning(JsonText.Excerpt(p.Name), "unknown field, ignored");
            }
        }
    }

    private Vector3? ToPoint(JsonElement v, string path)
    {
        var n = Numbers(v, 3);
        if (n == null)
        {
            Check.Error(path, "expected [x, y, z]");
            return null;
        }

        var p = new Vector3(n[0], n[1], n[2]);
        return InBounds(p, path, ground: false) ? p : null;
    }

    /// <summary>Whether the place lies on the map (<see cref="LevelCheck.Bounds"/>); reports it at <paramref name="path"/> when not.</summary>
    public bool InBounds(Vector3 p, string path, bool ground)
    {
        if (Check.Bounds.Contains(p))
        {
            return true;
        }

        Check.Error(path, Check.Bounds.Outside(p, ground));
        return false;
    }

    /// <summary>Whether a list of <paramref name="count"/> entries keeps within what the game runs; reports it when not.</summary>
    public bool WithinLimit(string name, int count, int max)
    {
        if (count <= max)
        {
            return true;
        }

        Error(name, count + " entries; the game runs at most " + max + " (the first " + max + " are checked)");
        return false;
    }

    /// <summary>", found a number" and the like: what a value of the wrong type is.</summary>
    private static string Found(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number => ", found a number",
        JsonValueKind.String => ", found a text",
        JsonValueKind.True or JsonValueKind.False => ", found true or false",
        JsonValueKind.Array => ", found a list",
        JsonValueKind.Object => ", found an object",
        _ => string.Empty,
    };

    private static float[]? Numbers(JsonElement v, int count)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
        {
            return null;
        }

        var n = new float[count];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (!TryNumber(e, out n[i]))
            {
                return null;
            }

            i++;
        }

        return n;
    }

    private static bool TryNumber(JsonElement v, out float f)
    {
        f = 0f;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d))
        {
            return false;
        }

        f = (float)d;
        return float.IsFinite(f);
    }

    private static string RangeText(double min, double max)
    {
        static string S(double x) => x.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (double.IsNegativeInfinity(min) || min == int.MinValue)
        {
            return "must be " + S(max) + " or less";
        }

        if (double.IsPositiveInfinity(max) || max == int.MaxValue)
        {
            return "must be " + S(min) + " or more";
        }

        return "must be from " + S(min) + " to " + S(max);
    }
}
