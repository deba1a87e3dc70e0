/*
 * Turns one seeded random sequence into test inputs, either built from nothing or derived from a
 * valid input. MutateBytes edits a copy of a byte array. MutateJson parses text into a tree, edits
 * nodes picked by Collect through Replace, and falls back to MutateBytes when the text does not
 * parse. RandomValue, RandomKey and RandomText build new JSON, both for callers and for the values
 * that MutateJson puts in. The methods draw from the same generator, so the result of a call
 * depends on the calls made before it.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Fuzz;

/// <summary>Seeded makers of inputs: random ones, and mutations of valid ones (of their bytes or of their JSON structure).</summary>
public sealed class Mutator(int seed)
{
    /// <summary>
    /// The one source of chance here. The same seed and the same order of calls give the same
    /// inputs, so adding, removing or reordering a draw changes the inputs that follow it for a
    /// given seed.
    /// </summary>
    private readonly Random random = new(seed);

    public Random Random => random;

    /// <summary>
    /// The bound is exclusive: Next(4) gives 0 to 3, so a collection's count can be passed directly
    /// to get a valid index.
    /// </summary>
    public int Next(int max) => random.Next(max);

    /// <summary>
    /// The + 1 makes maxLength itself reachable, and a length of 0 is possible too.
    /// </summary>
    public byte[] RandomBytes(int maxLength)
    {
        var bytes = new byte[random.Next(maxLength + 1)];
        random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>One to four byte-level edits: flips, random bytes, insertions, deletions, a cut, a repeated chunk.</summary>
    public byte[] MutateBytes(byte[] input)
    {
        // Edits go to a copy, because callers pass the same seed array in again for later
        // mutations.
        var bytes = new List<byte>(input);
        int edits = 1 + random.Next(4);
        for (int e = 0; e < edits; e++)
        {
            // An earlier deletion or cut may have emptied the list, and the cases below need a
            // valid position. Adding one byte uses up this edit.
            if (bytes.Count == 0) { bytes.Add((byte)random.Next(256)); continue; }
            int at = random.Next(bytes.Count);
            switch (random.Next(7))
            {
                case 0: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 1: bytes[at] = (byte)random.Next(256); break;
                case 2: bytes.Insert(at, (byte)random.Next(256)); break;
                case 3: bytes.RemoveAt(at); break;
                // Cuts everything from the chosen position on; at position 0 nothing is left.
                case 4: bytes.RemoveRange(at, bytes.Count - at); break;
                case 5:
                    // Limits the chunk to the bytes that remain. With 10 bytes, at = 8 and a drawn
                    // length of 16, only 2 bytes are copied, and they end up twice in a row.
                    int length = Math.Min(1 + random.Next(16), bytes.Count - at);
                    bytes.InsertRange(at, bytes.GetRange(at, length));
                    break;
                default: bytes[at] = Interesting[random.Next(Interesting.Length)]; break;
            }
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// Values that the last case of MutateBytes writes over a byte. The quote, backslash and
    /// brackets can open or break a JSON token, which a uniformly drawn byte would seldom do.
    /// </summary>
    private static readonly byte[] Interesting = { 0x00, 0x01, 0x7F, 0x80, 0xFE, 0xFF, (byte)'"', (byte)'\\', (byte)'{', (byte)'[', (byte)'n' };

    /// <summary>
    /// A structural edit of a JSON document: a value replaced by null or by a value of another kind, a key
    /// removed or repeated, an entry added or dropped, a number pushed to its edges; sometimes a byte edit on top.
    /// </summary>
    public string MutateJson(string json)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(json); }
        catch (JsonException) { return Encoding.UTF8.GetString(MutateBytes(Encoding.UTF8.GetBytes(json))); }
        // The text "null" parses to a C# null, which leaves no node to edit.
        if (root == null) return json;
        int edits = 1 + random.Next(3);
        bool repeatKey = false;
        for (int e = 0; e < edits; e++)
        {
            // Collected anew for each edit, since the previous one may have detached or added
            // nodes. The root is in the list, so the draw below has at least one candidate.
            var nodes = new List<JsonNode>();
            Collect(root, nodes);
            var target = nodes[random.Next(nodes.Count)];
            var parent = target.Parent;
            // The root has no parent to replace it in or remove it from. Drawing it uses up the
            // edit, so a document that is a lone number or string keeps its structure.
            if (parent == null) continue;
            switch (random.Next(8))
            {
                case 0: Replace(target, null); break;
                case 1: Replace(target, RandomValue(2)); break;
                case 2: if (parent is JsonObject o) o.Remove(target.GetPropertyName()); else if (parent is JsonArray a) a.Remove(target); break;
                // A node can have only one parent, so the array gets a clone. For an object's
                // member only a flag is set here, and the key is repeated in the text after the
                // edits.
                case 3: if (parent is JsonArray list) list.Add(target.DeepClone()); else repeatKey = true; break;
                case 4: if (target is JsonArray items) items.Add(null); else Replace(target, null); break;
                case 5: Replace(target, EdgeNumber()); break;
                case 6: if (target is JsonObject model) model["unexpected" + random.Next(3)] = RandomValue(2); else Replace(target, new JsonObject()); break;
                default: Replace(target, new JsonArray()); break;
            }
        }
        var text = root.ToJsonString();
        if (repeatKey && text.StartsWith('{') && text.Length > 2)
        {
            // A repeated key, which a JSON tree cannot hold: the first key written again at the front.
            int colon = text.IndexOf(':');
            // For {"a":1} the colon is at index 4, so text[1..4] is "a" with its quotes and the
            // result is {"a":null,"a":1}.
            if (colon > 1) text = "{" + text[1..colon] + ":null," + text[1..];
        }
        // One time in ten the text also gets byte edits. Bytes that are no longer valid UTF-8 are
        // decoded as replacement characters, so the result is still a string.
        if (random.Next(10) == 0) text = Encoding.UTF8.GetString(MutateBytes(Encoding.UTF8.GetBytes(text)));
        return text;
    }

    /// <summary>
    /// Walks depth first, parents before children. A JSON null is a C# null without a parent, so it
    /// is left out and cannot be chosen as a target.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject o) foreach (var p in o) { if (p.Value != null) Collect(p.Value, into); }
        else if (node is JsonArray a) foreach (var item in a) { if (item != null) Collect(item, into); }
    }

    /// <summary>
    /// Puts a value in the target's place by its key or index, which detaches the target. A null is
    /// stored as JSON null. The new node must not belong to another parent, so callers pass freshly
    /// made ones.
    /// </summary>
    private static void Replace(JsonNode target, JsonNode? with)
    {
        switch (target.Parent)
        {
            case JsonObject o: o[target.GetPropertyName()] = with; break;
            case JsonArray a: a[target.GetElementIndex()] = with; break;
        }
    }

    private JsonNode EdgeNumber() => random.Next(8) switch
    {
        0 => JsonValue.Create(int.MaxValue),
        1 => JsonValue.Create(int.MinValue),
        2 => JsonValue.Create(long.MaxValue),
        3 => JsonValue.Create(-1),
        4 => JsonValue.Create(0),
        5 => JsonValue.Create(1e300),
        6 => JsonValue.Create(-0.5),
        _ => JsonValue.Create(32768),
    };

    /// <summary>A random JSON value, nested at most <paramref name="depth"/> levels.</summary>
    public JsonNode? RandomValue(int depth)
    {
        // Cases 0 to 5 are scalars. At depth 0 the bound of 6 rules out containers, which ends the
        // recursion: depth 2 allows an array in an object, but that array holds only scalars.
        switch (random.Next(depth > 0 ? 9 : 6))
        {
            case 0: return null;
            case 1: return JsonValue.Create(random.Next(2) == 0);
            case 2: return JsonValue.Create(random.Next(-1000, 1000));
            case 3: return JsonValue.Create(random.NextDouble() * 1e6);
            case 4: return JsonValue.Create(RandomText());
            case 5: return EdgeNumber();
            case 6:
            case 7:
                var o = new JsonObject();
                // Up to three entries; a key drawn twice overwrites its earlier value, so there
                // may be fewer.
                for (int i = random.Next(4); i > 0; i--) o[RandomKey()] = RandomValue(depth - 1);
                return o;
            default:
                var a = new JsonArray();
                for (int i = random.Next(4); i > 0; i--) a.Add(RandomValue(depth - 1));
                return a;
        }
    }

    /// <summary>
    /// Names that also occur in valid inputs, so that random documents can get past the lookup of a
    /// known key.
    /// </summary>
    private static readonly string[] Keys = { "identifier", "data", "json", "LoginToken", "levelIdentifier", "CharacterUnlocks", "RideUnlocks",
        "playerCharacterUnlocks", "mainSelectedSkin", "SheetVersion", "versionnumber", "Characters", "Rides", "Levels", "PlayerDataGameVersion" };

    public string RandomKey() => random.Next(3) == 0 ? RandomText() : Keys[random.Next(Keys.Length)];

    public string RandomText()
    {
        // Zero to 11 characters, so empty text occurs. About one in ten is a surrogate, mostly
        // unpaired, and one in ten a control character; most are printable ASCII.
        var chars = new char[random.Next(12)];
        for (int i = 0; i < chars.Length; i++)
            chars[i] = random.Next(10) switch
            {
                0 => (char)random.Next(0xD800, 0xE000),
                1 => (char)random.Next(0, 32),
                2 => "CH_RI_PU_PW_"[random.Next(12)],
                _ => (char)random.Next(32, 127),
            };
        return new string(chars);
    }
}
