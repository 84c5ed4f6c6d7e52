using System.Globalization;
using System.Text;
using CsCheck;

namespace Vorn.Game.Tests.Reliability;

/// <summary>
/// Generators of documents that data files may hold after a crash, an edit or a disk fault: JSON
/// with odd escapes, wrong types, nulls in lists, huge numbers and deep nesting, and such text
/// truncated or damaged. Case counts are small by default; VORN_PROPERTY_CASES asks for more.
/// </summary>
internal static class Documents
{
    /// <summary>Cases per property: a few hundred in the normal run, more on request.</summary>
    public static int Cases(int normal = 300) =>
        int.TryParse(Environment.GetEnvironmentVariable("VORN_PROPERTY_CASES"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : normal;

    private static readonly string[] Keys =
    {
        "Level", "Coins", "hashOfSaveData", "IsFirsttime", "Bullets", "MasterVolume", "MusicVolume",
        "LookSensitivity", "InvertLook", "Fullscreen", "GraphicsQuality", "Bindings", "Jump", "Fire", "Sprint", "", "level", "Level ", "\\ud800", "\\udc00", "\\u0000",
        "\\ud83d\\ude00", "ключ", "a\\\"b",
    };

    private static readonly string[] Numbers =
    {
        "0", "1", "-1", "7", "2147483647", "2147483648", "-2147483649", "99999999999999999999999", "1e400",
        "-1e400", "1.5", "-0", "0.000001", "3.4028236e38", "1E+2", "00", "1.", ".5", "NaN", "Infinity",
    };

    private static readonly string[] Strings =
    {
        "\"\"", "\"x\"", "\"\\ud800\"", "\"\\udfff\"", "\"a\\ud800b\"", "\"\\ud800\\ud800\"", "\"\\udc00\\ud800\"",
        "\"\\ud83d\\ude00\"", "\"\\u0000\"", "\"\\n\\t\\\\\"", "\"\\x41\"", "\"unterminated", "\"0123456789abcdef\"",
        "\"é\"", "\"\\uZZZZ\"",
    };

    public static readonly Gen<string> Number = Gen.OneOf(
        Gen.Int.Select(i => i.ToString(CultureInfo.InvariantCulture)),
        Gen.Long.Select(i => i.ToString(CultureInfo.InvariantCulture)),
        Gen.Double.Select(d => d.ToString("R", CultureInfo.InvariantCulture)),
        Gen.Int[0, Numbers.Length - 1].Select(i => Numbers[i]));

    public static readonly Gen<string> Text = Gen.OneOf(
        Gen.Int[0, Strings.Length - 1].Select(i => Strings[i]),
        Gen.String.Select(Quote));

    public static readonly Gen<string> Key = Gen.OneOf(
        Gen.Int[0, Keys.Length - 1].Select(i => "\"" + Keys[i] + "\""),
        Gen.String.Select(Quote));

    public static readonly Gen<string> Scalar = Gen.Frequency(
        (3, Number),
        (3, Text),
        (1, Gen.OneOf(Gen.Const("null"), Gen.Const("true"), Gen.Const("false"))));

    /// <summary>A JSON value, nested up to the given depth.</summary>
    public static Gen<string> Value(int depth) => depth <= 0
        ? Scalar
        : Gen.Frequency(
            (4, Scalar),
            (1, Value(depth - 1).Array[0, 4].Select(items => "[" + string.Join(",", items) + "]")),
            (1, Object(depth - 1)));

    public static Gen<string> Object(int depth) =>
        Gen.Select(Key, Value(depth)).Array[0, 6].Select(members => "{" + string.Join(",", members.Select(m => m.Item1 + ":" + m.Item2)) + "}");

    /// <summary>Nesting far past any reader's depth limit.</summary>
    public static readonly Gen<string> Deep = Gen.Int[1, 400].Select(n => n % 2 == 0
        ? new string('[', n) + "1" + new string(']', n)
        : string.Concat(Enumerable.Repeat("{\"Level\":", n)) + "1" + new string('}', n));

    /// <summary>A document: mostly objects, some other JSON, deep nesting, and any of those damaged.</summary>
    public static readonly Gen<string> Document = Gen.Frequency(
        (6, Object(3)),
        (1, Value(3)),
        (1, Deep))
        .SelectMany(doc => Damage(doc));

    /// <summary>Leaves the text as it is, or truncates, cuts, duplicates or overwrites part of it.</summary>
    public static Gen<string> Damage(string doc) => Gen.Frequency(
        (4, Gen.Const(doc)),
        (1, Gen.Int[0, doc.Length].Select(n => doc[..n])),
        (1, Gen.Select(Gen.Int[0, doc.Length], Gen.Int[0, doc.Length]).Select(p => doc[..Math.Min(p.Item1, p.Item2)] + doc[Math.Max(p.Item1, p.Item2)..])),
        (1, Gen.Select(Gen.Int[0, doc.Length], Gen.Char).Select(p => doc[..p.Item1] + p.Item2 + doc[p.Item1..])),
        (1, Gen.Int[0, doc.Length].Select(n => doc[..n] + doc)));

    /// <summary>Raw bytes: the document's UTF-8, sometimes with bytes that are no UTF-8 at all.</summary>
    public static readonly Gen<byte[]> Bytes = Gen.Frequency(
        (5, Document.Select(d => Encoding.UTF8.GetBytes(d))),
        (1, Gen.Byte.Array[0, 64]),
        (1, Gen.Select(Document, Gen.Byte.Array[1, 4], Gen.Int[0, 100]).Select(t =>
        {
            var b = Encoding.UTF8.GetBytes(t.Item1).ToList();
            b.InsertRange(Math.Min(b.Count, t.Item3 * b.Count / 100), t.Item2);
            return b.ToArray();
        })));

    private static string Quote(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (char c in s)
        {
            if (c is '"' or '\\')
            {
                sb.Append('\\').Append(c);
            }
            else if (c < ' ' || char.IsSurrogate(c))
            {
                sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                sb.Append(c);
            }
        }

        return sb.Append('"').ToString();
    }
}
