/*
 * Turns a valid JSON text into a damaged one. Of draws a seed and a fault count from 1 to 6,
 * Mutate parses the text and applies that many edits, and Documents.Damage then works on the
 * resulting string. Each edit changes one entry of a container found by Collect, with new values
 * taken from Replacements. Mutate draws from a single seeded Random, so the same arguments give
 * the same text.
 */
using System.Text.Json.Nodes;
using CsCheck;

namespace Vorn.Game.Tests.Reliability;

/// <summary>
/// Structural damage to a real document: a value replaced by null, by the wrong type, by a huge
/// number, an odd string or deep nesting; keys dropped; nulls put into lists; then, sometimes, the
/// text itself truncated or cut.
/// </summary>
internal static class JsonMutations
{
    /// <summary>
    /// Factories rather than ready nodes, because a JsonNode can have one parent at a time and an
    /// entry may be picked twice. 2147483648 is one above int.MaxValue; -1e300 is outside the range
    /// of a float, 1e38 inside it.
    /// </summary>
    private static readonly Func<Random, JsonNode?>[] Replacements =
    {
        _ => null,
        _ => JsonValue.Create(true),
        r => JsonValue.Create(r.Next(-3, 3)),
        _ => JsonValue.Create(2147483648L),
        _ => JsonValue.Create(-1e300),
        _ => JsonValue.Create(1e38),
        _ => JsonValue.Create(""),
        _ => JsonValue.Create("Dragon"),
        _ => new JsonArray(),
        _ => new JsonObject(),
        _ => new JsonArray(null, null, null),
        _ => new JsonArray(JsonValue.Create(1), JsonValue.Create("x")),
        r => Deep(r.Next(2, 90)),
    };

    /// <summary>The document's text with a few generated faults (the count and places picked by the seed).</summary>
    public static Gen<string> Of(string json) =>
        Gen.Select(Gen.Int, Gen.Int[1, 6]).SelectMany(p => Documents.Damage(Mutate(json, p.Item1, p.Item2)));

    /// <summary>
    /// The text must have an object or array at its root, otherwise there is no container to pick a
    /// target from.
    /// </summary>
    public static string Mutate(string json, int seed, int faults)
    {
        var rng = new Random(seed);
        var root = JsonNode.Parse(json, null, new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        for (int f = 0; f < faults; f++)
        {
            // Gathered again for each fault, since the one before may have detached or added
            // containers.
            var nodes = new List<JsonNode>();
            Collect(root, nodes);
            var target = nodes[rng.Next(nodes.Count)];
            switch (target)
            {
                // A non-empty object loses a key one time in three and otherwise falls to the
                // replacement case below. An empty object, or an empty array that misses the
                // insert, stays unchanged, so the fault count is an upper limit.
                case JsonObject o when o.Count > 0 && rng.Next(3) == 0:
                    o.Remove(o.ElementAt(rng.Next(o.Count)).Key);
                    break;
                case JsonArray a when rng.Next(2) == 0:
                    a.Insert(rng.Next(a.Count + 1), null);
                    break;
                case JsonObject o when o.Count > 0:
                {
                    string key = o.ElementAt(rng.Next(o.Count)).Key;
                    o[key] = Replacements[rng.Next(Replacements.Length)](rng);
                    break;
                }

                case JsonArray a when a.Count > 0:
                    a[rng.Next(a.Count)] = Replacements[rng.Next(Replacements.Length)](rng);
                    break;
            }
        }

        return root.ToJsonString();
    }

    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        if (node is JsonObject o)
        {
            into.Add(o);
            foreach (var (_, v) in o)
            {
                // A JSON null is a C# null in this tree, with no node to descend into.
                if (v != null)
                {
                    Collect(v, into);
                }
            }
        }
        else if (node is JsonArray a)
        {
            into.Add(a);
            foreach (var v in a)
            {
                if (v != null)
                {
                    Collect(v, into);
                }
            }
        }
    }

    private static JsonNode Deep(int n)
    {
        // Wraps from the inside out: n = 3 gives [1], then {"x":[1]}, then [{"x":[1]}].
        JsonNode node = JsonValue.Create(1);
        for (int i = 0; i < n; i++)
        {
            node = i % 2 == 0 ? new JsonArray(node) : new JsonObject { ["x"] = node };
        }

        return node;
    }
}
