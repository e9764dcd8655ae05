using System.Buffers.Binary;
using System.Text;
using System.Text.Json.Nodes;

namespace Morrowfenwick.Tests.Fuzzing;

/// <summary>
/// Seeded mutations of good samples: a few changes of the kinds that damage files in practice (flipped bits,
/// cut ends, inserted, dropped or repeated runs) and of the kinds a hostile file uses (numbers at their limits,
/// tokens of the format put where they do not belong).
/// </summary>
internal sealed class Mutator
{
    private static readonly long[] Limits = [0, 1, -1, 0x7F, 0x80, 0xFF, 0xFFFF, int.MaxValue, int.MinValue, uint.MaxValue, long.MaxValue, 1L << 32, 16_385];

    public Mutator(int seed)
    {
        Random = new Random(seed);
    }

    public Random Random { get; }

    public T Pick<T>(IReadOnlyList<T> items) => items[Random.Next(items.Count)];

    /// <summary>One to four changes to a copy of the bytes; most keep the length, so that offsets inside stay meaningful.</summary>
    public byte[] Bytes(byte[] sample)
    {
        var bytes = new List<byte>(sample);
        for (var changes = Random.Next(1, 5); changes > 0; changes--)
        {
            var at = Random.Next(bytes.Count + 1);
            var inside = Math.Min(at, bytes.Count - 1);
            switch (Random.Next(10))
            {
                case 0 or 1 or 2 when bytes.Count > 0:
                    bytes[inside] ^= (byte)(1 << Random.Next(8));
                    break;
                case 3 or 4 when bytes.Count > 0:
                    bytes[inside] = (byte)Random.Next(256);
                    break;
                case 5 or 6 when bytes.Count >= 8:
                    var number = new byte[8];
                    BinaryPrimitives.WriteInt64LittleEndian(number, Pick(Limits));
                    var width = Pick([1, 2, 4, 8]);
                    var start = Math.Min(at, bytes.Count - width);
                    for (var i = 0; i < width; i++)
                    {
                        bytes[start + i] = number[i];
                    }

                    break;
                case 7:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 8:
                    bytes.InsertRange(at, Enumerable.Range(0, Random.Next(1, 17)).Select(_ => (byte)Random.Next(256)));
                    break;
                default:
                    if (Random.Next(2) == 0 && at < bytes.Count)
                    {
                        bytes.InsertRange(at, bytes.GetRange(at, Math.Min(bytes.Count - at, Random.Next(1, 65))));
                    }
                    else
                    {
                        bytes.RemoveRange(at, Math.Min(bytes.Count - at, Random.Next(1, 33)));
                    }

                    break;
            }
        }

        return [.. bytes];
    }

    /// <summary>
    /// One to three changes to the text, most of them putting one of <paramref name="tokens"/> where the format
    /// has a seam (after "{", "[", "," or ":", or before "}" or "]"), so that many inputs still parse and reach
    /// the checks behind the parser.
    /// </summary>
    public string Text(string sample, IReadOnlyList<string> tokens)
    {
        var text = new StringBuilder(sample);
        for (var changes = Random.Next(1, 4); changes > 0; changes--)
        {
            var at = Random.Next(2) == 0 ? Seam(text) : Random.Next(text.Length + 1);
            var length = Math.Min(text.Length - at, Random.Next(1, 24));
            switch (Random.Next(8))
            {
                case 0 or 1 or 2:
                    text.Insert(at, Pick(tokens));
                    break;
                case 3 or 4:
                    // Replaces what stands up to the next seam: a value, a key, or part of either.
                    var end = at;
                    while (end < text.Length && end - at < 64 && text[end] is not (',' or '}' or ']'))
                    {
                        end++;
                    }

                    text.Remove(at, end - at).Insert(at, Pick(tokens));
                    break;
                case 5:
                    text.Remove(at, length);
                    break;
                case 6:
                    text.Insert(at, text.ToString(at, length));
                    break;
                default:
                    text.Length = at;
                    break;
            }
        }

        return text.ToString();
    }

    /// <summary>
    /// One to three changes to the tree of a JSON sample, which stays valid JSON: a value replaced by one of
    /// <paramref name="values"/> (JSON texts), a key dropped, or a key of <paramref name="keys"/> added.
    /// </summary>
    public string Json(string sample, IReadOnlyList<string> keys, IReadOnlyList<string> values)
    {
        var root = JsonNode.Parse(sample, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;

        // New values go in as placeholders and are spliced in as text, so that values the tree cannot hold
        // (a "\u" escape of half a surrogate pair) still reach the reader.
        var spliced = new List<string>();
        for (var changes = Random.Next(1, 4); changes > 0; changes--)
        {
            var nodes = new List<JsonNode>();
            Collect(root, nodes);
            var node = Pick(nodes);
            JsonNode value = $"@@{spliced.Count}@@";
            spliced.Add(Pick(values));
            switch (Random.Next(4))
            {
                case 0 when node is JsonObject target:
                    target[Pick(keys)] = value;
                    break;
                case 1 when node.Parent is JsonObject owner:
                    owner.Remove(node.GetPropertyName());
                    break;
                case 2 when node is JsonArray array:
                    array.Insert(Random.Next(array.Count + 1), value);
                    break;
                default:
                    if (node.Parent is JsonObject parent)
                    {
                        parent[node.GetPropertyName()] = value;
                    }
                    else if (node.Parent is JsonArray list)
                    {
                        list[list.IndexOf(node)] = value;
                    }

                    break;
            }
        }

        var text = new StringBuilder(root.ToJsonString());
        for (var i = 0; i < spliced.Count; i++)
        {
            text.Replace($"\"@@{i}@@\"", spliced[i]);
        }

        return text.ToString();
    }

    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        var children = node switch
        {
            JsonObject o => o.Select(p => p.Value),
            JsonArray a => a.AsEnumerable(),
            _ => [],
        };
        foreach (var child in children)
        {
            if (child is not null)
            {
                Collect(child, into);
            }
        }
    }

    private int Seam(StringBuilder text)
    {
        for (var tries = 0; tries < 32; tries++)
        {
            var at = Random.Next(text.Length + 1);
            if (at < text.Length && text[at] is '}' or ']')
            {
                return at;
            }

            if (at > 0 && text[at - 1] is '{' or '[' or ',' or ':')
            {
                return at;
            }
        }

        return Random.Next(text.Length + 1);
    }
}
