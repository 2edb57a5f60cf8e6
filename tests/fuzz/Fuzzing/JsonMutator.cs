/*
 * Turns one fuzz input into a structurally altered one. Mutate parses the bytes into a JsonNode
 * tree, MutateTree lists its nodes through Collect and applies one of eight kinds of change, and
 * Write turns the tree back into bytes. What a tree cannot hold is made later: a second copy of a
 * member during writing, broken text in the finished bytes through InsertIntoText. The Random and
 * the step list travel from call to call, so equal arguments and an equal seed repeat the same
 * draws. A parse or tree error drops the tree and hands the untouched input to Mutator.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zezirevu.Fuzz.Fuzzing;

/// <summary>
/// Mutations that know JSON: a value swapped for one of another kind, a member dropped, written
/// twice (in the same or another spelling) or renamed, a value buried in deep nesting, an array
/// grown, invalid UTF-8 or a lone surrogate escape inside a text. Input that is no JSON any more
/// (an earlier byte mutation broke it) gets byte mutations instead.
/// </summary>
internal static class JsonMutator
{
    // Deep enough to pass every decoder's bound; shallow enough for the mutator's own recursion.
    private static readonly int[] Depths = [8, 9, 64, 65, 200, 1000, 2000];

    /// <summary>
    /// Each entry must itself be valid JSON, because MutateTree parses it before putting it in the
    /// tree. The large numbers sit just past a type's range: 2147483648 is int.MaxValue + 1,
    /// -9223372036854775809 is long.MinValue - 1, 18446744073709551616 is ulong.MaxValue + 1, and
    /// 1e400 exceeds a double.
    /// </summary>
    private static readonly string[] OddValues =
    [
        "5", "-1", "0", "1.5", "-0", "1e400", "2147483648", "-9223372036854775809", "18446744073709551616",
        "\"\"", "\"a\"", "\"\\u0000\"", "\"../../x\"", "true", "false", "null", "[]", "{}", "[1,\"a\"]",
        "{\"type\":\"Text\"}", "[[[[[]]]]]", "\"" + new string('x', 4096) + "\"",
    ];

    // Byte sequences that are not UTF-8: a stray continuation byte, an overlong form, a cut
    // sequence, an encoded surrogate, and bytes that never occur.
    private static readonly byte[][] InvalidUtf8 =
    [
        [0x80], [0xC0, 0x80], [0xE4, 0xB8], [0xED, 0xA0, 0x80], [0xFF], [0xFE, 0xFF], [0xF8, 0x88, 0x80, 0x80, 0x80],
    ];

    /// <summary>A JSON-aware mutation of <paramref name="input"/>, sometimes followed by a byte mutation.</summary>
    public static byte[] Mutate(Random rng, byte[] input, byte[] other, List<string> steps)
    {
        JsonNode? root;
        try
        {
            // Refusing duplicate names here turns such input into a JsonException, and so into a
            // byte mutation, as does nesting beyond 512 levels. That bound also limits how deep
            // Collect can recurse.
            root = JsonNode.Parse(input, documentOptions: new JsonDocumentOptions { MaxDepth = 512, AllowDuplicateProperties = false });
            // Has to stay inside the try: a JsonNode tree reads names and children when they are
            // first visited, so bad text can raise an error here although the parse succeeded.
            byte[] result = MutateTree(rng, root, steps);
            return rng.Next(4) == 0 ? Mutator.Mutate(rng, result, other, steps) : result;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // Not JSON the tree can hold (a member named twice, a lone surrogate): bytes only.
            steps.Clear();
            // The clear above empties the whole list, including entries the caller had put there.
            // Draws spent on the abandoned tree stay spent, which still repeats for an equal seed.
            return Mutator.Mutate(rng, input, other, steps);
        }
    }

    private static byte[] MutateTree(Random rng, JsonNode? root, List<string> steps)
    {
        // Holds at least the root, even when that is a JSON null, so the draw below never faces an
        // empty list.
        var nodes = new List<JsonNode?>();
        Collect(root, nodes);
        JsonNode? target = nodes[rng.Next(nodes.Count)];
        // Replacement owns two of the nine draws, the other changes one each. The target drawn
        // above matters to replacement and nesting; the rest choose their own object, array or
        // text.
        switch (rng.Next(9))
        {
            case 0:
            case 1:
                string odd = OddValues[rng.Next(OddValues.Length)];
                steps.Add($"json: {Where(target)} := {Shorten(odd)}");
                return Write(Replace(root, target, JsonNode.Parse(odd)), null, null);
            case 2:
                // The pattern fails both when the document has no object and when the drawn object
                // is empty. The tree is then written back unchanged apart from its whitespace, and
                // no step is recorded.
                if (RandomObject(rng, nodes) is { Count: > 0 } dropFrom)
                {
                    string dropped = dropFrom.ElementAt(rng.Next(dropFrom.Count)).Key;
                    dropFrom.Remove(dropped);
                    steps.Add($"json: drop member \"{dropped}\"");
                }

                return Write(root, null, null);
            case 3:
                if (RandomObject(rng, nodes) is { Count: > 0 } twiceIn)
                {
                    string name = twiceIn.ElementAt(rng.Next(twiceIn.Count)).Key;
                    // FlipCase never returns its argument, so this is an exact duplicate in half
                    // of the draws and a different spelling in the other half.
                    string spelling = rng.Next(2) == 0 ? name : FlipCase(name);
                    steps.Add($"json: member \"{name}\" written twice, second as \"{spelling}\"");
                    // A JsonObject cannot hold one key twice, so the tree stays as it is and Write
                    // emits the extra member.
                    return Write(root, twiceIn, (name, spelling));
                }

                return Write(root, null, null);
            case 4:
                int depth = Depths[rng.Next(Depths.Length)];
                bool arrays = rng.Next(2) == 0;
                steps.Add($"json: {Where(target)} nested {depth} levels in {(arrays ? "arrays" : "objects")}");
                // A node that already has a parent cannot be put into another container, so the
                // nesting is built around a clone. The target stays attached, which Where needs
                // for the member name and Replace for the position.
                JsonNode? nested = target?.DeepClone();
                for (int i = 0; i < depth; i++)
                {
                    // Each pass wraps the previous result once: the value 5 after two passes is
                    // [[5]], or {"a":{"a":5}} if it was the member a.
                    nested = arrays ? new JsonArray(nested) : new JsonObject { [Where(target)] = nested };
                }

                return Write(Replace(root, target, nested), null, null);
            case 5:
                // The tree is written first and the bytes are put into the result, since the
                // writer emits valid UTF-8 and would not pass them through unchanged.
                return InsertIntoText(rng, Write(root, null, null), steps, InvalidUtf8[rng.Next(InvalidUtf8.Length)], "invalid UTF-8");
            case 6:
                return InsertIntoText(rng, Write(root, null, null), steps, "\\ud800"u8.ToArray(), "a lone surrogate escape");
            case 7:
                if (RandomObject(rng, nodes) is { Count: > 0 } renameIn)
                {
                    string old = renameIn.ElementAt(rng.Next(renameIn.Count)).Key;
                    JsonNode? value = renameIn[old];
                    // Removing the member frees its value from its parent, without which the
                    // assignment under the new name would throw. The renamed member moves to the
                    // end. If the new name is already taken, as when a becomes A beside an
                    // existing A, that member's value is overwritten.
                    renameIn.Remove(old);
                    string renamed = rng.Next(2) == 0 ? FlipCase(old) : old + "x";
                    renameIn[renamed] = value;
                    steps.Add($"json: rename \"{old}\" to \"{renamed}\"");
                }

                return Write(root, null, null);
            default:
                if (nodes.OfType<JsonArray>().ToList() is { Count: > 0 } arraysFound)
                {
                    JsonArray grown = arraysFound[rng.Next(arraysFound.Count)];
                    int times = 1 + rng.Next(64);
                    // Fixed before the loop so that copies are drawn from the initial elements and
                    // not from earlier copies. An empty array has nothing to copy and is recorded
                    // as grown by 0.
                    int before = grown.Count;
                    for (int t = 0; t < times && before > 0; t++)
                    {
                        grown.Add(grown[rng.Next(before)]?.DeepClone());
                    }

                    steps.Add($"json: array of {before} grown by {(before > 0 ? times : 0)}");
                }

                return Write(root, null, null);
        }
    }

    /// <summary>
    /// Walks depth first and lists a container before its children. JSON nulls enter the list as
    /// null entries, so they can be drawn as a target like other nodes.
    /// </summary>
    private static void Collect(JsonNode? node, List<JsonNode?> nodes)
    {
        nodes.Add(node);
        switch (node)
        {
            case JsonObject obj:
                foreach (KeyValuePair<string, JsonNode?> member in obj)
                {
                    Collect(member.Value, nodes);
                }

                break;
            case JsonArray array:
                foreach (JsonNode? element in array)
                {
                    Collect(element, nodes);
                }

                break;
        }
    }

    private static JsonObject? RandomObject(Random rng, List<JsonNode?> nodes)
    {
        List<JsonObject> objects = nodes.OfType<JsonObject>().ToList();
        return objects.Count == 0 ? null : objects[rng.Next(objects.Count)];
    }

    // A null node (a JSON null) cannot say where it sits, so it is replaced only as the root.
    private static JsonNode? Replace(JsonNode? root, JsonNode? target, JsonNode? replacement)
    {
        // Drawing a null target therefore swaps the whole document for the replacement. The
        // replacement must have no parent yet; callers pass a freshly parsed value or newly built
        // nesting.
        if (target is null || ReferenceEquals(target, root) || target.Parent is null)
        {
            return replacement;
        }

        switch (target.Parent)
        {
            case JsonObject obj:
                obj[target.GetPropertyName()] = replacement;
                break;
            case JsonArray array:
                array[target.GetElementIndex()] = replacement;
                break;
        }

        return root;
    }

    /// <summary>
    /// Names just the last step and not the path: for the 1 in {"a":{"b":1}} it gives b, for a
    /// first array element [0]. A null node yields root, which agrees with what Replace does to it.
    /// </summary>
    private static string Where(JsonNode? node) =>
        node?.Parent switch
        {
            JsonObject => node.GetPropertyName(),
            JsonArray => "[" + node.GetElementIndex() + "]",
            _ => "root",
        };

    /// <summary>
    /// Swaps the case of each letter, so gameId becomes GAMEiD. A name without letters would come
    /// out unchanged, so 12 becomes 12_ instead; callers can rely on getting a different name.
    /// </summary>
    private static string FlipCase(string name)
    {
        var builder = new StringBuilder(name.Length);
        foreach (char c in name)
        {
            builder.Append(char.IsUpper(c) ? char.ToLowerInvariant(c) : char.ToUpperInvariant(c));
        }

        string flipped = builder.ToString();
        return flipped == name ? name.ToUpperInvariant() + "_" : flipped;
    }

    /// <summary>
    /// Keeps the step list readable when the 4096-character entry of OddValues is drawn.
    /// </summary>
    private static string Shorten(string text) => text.Length > 40 ? text[..40] + "..." : text;

    // The bytes go right after the opening quote of a text (a member name or a value).
    private static byte[] InsertIntoText(Random rng, byte[] json, List<string> steps, byte[] bytes, string what)
    {
        var quotes = new List<int>();
        // With default options the reader stops at 64 levels of nesting. A deeper tree raises a
        // JsonException here, and Mutate falls back to bytes.
        var reader = new Utf8JsonReader(json);
        while (reader.Read())
        {
            if (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName)
            {
                quotes.Add((int)reader.TokenStartIndex);
            }
        }

        // A document such as [1,2] has no text to break, so the bytes go behind it.
        if (quotes.Count == 0)
        {
            steps.Add($"json: {what} appended");
            return [.. json, .. bytes];
        }

        // The token start is the opening quote itself, hence the + 1: in {"a":1} the quote is at 1
        // and the bytes go in at 2.
        int at = quotes[rng.Next(quotes.Count)] + 1;
        steps.Add($"json: {what} inserted at {at}");
        return [.. json.AsSpan(0, at), .. bytes, .. json.AsSpan(at)];
    }

    // Writes the tree; the member `twice.Name` of `twiceIn` is written a second time as `twice.Spelling`.
    private static byte[] Write(JsonNode? root, JsonObject? twiceIn, (string Name, string Spelling)? twice)
    {
        using var stream = new MemoryStream();
        // The writer's default bound of 1000 levels is less than the 2000 that nesting can add to
        // a tree of up to 512. The inner using ends before ToArray, because disposing the writer
        // flushes its buffer into the stream.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { SkipValidation = true, MaxDepth = 100_000 }))
        {
            WriteNode(writer, root, twiceIn, twice);
        }

        return stream.ToArray();
    }

    private static void WriteNode(Utf8JsonWriter writer, JsonNode? node, JsonObject? twiceIn, (string Name, string Spelling)? twice)
    {
        switch (node)
        {
            case null:
                writer.WriteNullValue();
                break;
            case JsonObject obj:
                writer.WriteStartObject();
                foreach (KeyValuePair<string, JsonNode?> member in obj)
                {
                    writer.WritePropertyName(member.Key);
                    WriteNode(writer, member.Value, twiceIn, twice);
                    // Compared by reference so that the chosen object alone gets the extra member,
                    // even if another object has an equal name. The copy follows its first
                    // occurrence directly and repeats the whole value below it.
                    if (ReferenceEquals(obj, twiceIn) && twice is { } t && t.Name == member.Key)
                    {
                        writer.WritePropertyName(t.Spelling);
                        WriteNode(writer, member.Value, twiceIn, twice);
                    }
                }

                writer.WriteEndObject();
                break;
            case JsonArray array:
                writer.WriteStartArray();
                foreach (JsonNode? element in array)
                {
                    WriteNode(writer, element, twiceIn, twice);
                }

                writer.WriteEndArray();
                break;
            default:
                node.WriteTo(writer);
                break;
        }
    }
}
