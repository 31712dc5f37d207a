/*
 * Turns the text of one level file into a LevelData whose items the builders can use without
 * checking again. Parse checks the top-level fields, hands each item to ParseItem, which measures
 * it against its kind's rules in ItemKinds.Table, and last checks totals that need the whole list:
 * enemy soldiers and the largest possible crowd. The first problem ends the reading: Fail words it
 * as a LevelFileException, which LevelLibrary catches to play the plain road instead. Nothing is
 * kept between calls.
 */
using System.Globalization;
using System.Text.Json;

namespace HerdRun.Game.Levels;

/// <summary>
/// Reads and checks one level file (JSON, comments allowed):
/// <c>{ "name": "...", "length": 600, "items": [ { "kind": "Add", "z": 80, "x": -5, "num": 5 }, ... ] }</c>.
/// Anything it can't use is refused with one line naming the file, the item and the field.
/// </summary>
public static class LevelFile
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly string[] TopFields = ["name", "length", "items"];
    private const float FirstItemZ = 5f;
    private const float FinishGap = 5f;

    public static LevelData Parse(string file, string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Options); }
        catch (JsonException e)
        {
            // The parser counts lines from 0 and may give none, so one is added to match what an
            // editor shows.
            throw Fail(file, $"unreadable JSON at line {(e.LineNumber ?? 0) + 1}: {FirstSentence(e.Message)}");
        }
        // JSON elements can be read only while their document is open. Names, texts and numbers
        // are copied out as strings and doubles, so the returned level outlives it.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Fail(file, "the level must be a JSON object");
            RefuseRepeatedFields(file, "", root);
            foreach (var p in root.EnumerateObject())
                if (Array.IndexOf(TopFields, p.Name) < 0)
                    throw Fail(file, $"field \"{p.Name}\" is not known (known: {string.Join(", ", TopFields)})");

            // The name is optional: one that is missing or not text falls back to the file's, so
            // "levels/level03.json" gives "level03".
            string name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : Path.GetFileNameWithoutExtension(file);
            if (!root.TryGetProperty("length", out var len)) throw Fail(file, "field \"length\" is missing");
            // The kind of value is tested first because TryGetDouble throws on anything that is
            // not a number.
            if (len.ValueKind != JsonValueKind.Number || !len.TryGetDouble(out double length))
                throw Fail(file, "field \"length\" must be a number");
            if (length < LevelData.MinLength || length > LevelData.MaxLength)
                throw Fail(file, $"field \"length\" is {Show(length)}, must be {Show(LevelData.MinLength)}..{Show(LevelData.MaxLength)}");
            if (!root.TryGetProperty("items", out var items)) throw Fail(file, "field \"items\" is missing");
            if (items.ValueKind != JsonValueKind.Array) throw Fail(file, "field \"items\" must be a list");

            var parsed = new List<LevelItem>();
            var perKind = new Dictionary<string, int>(StringComparer.Ordinal);
            int index = 0;
            // Checked before any item is read, so an overlong list costs no further work.
            if (items.GetArrayLength() > LevelData.MaxItems)
                throw Fail(file, $"the level holds {items.GetArrayLength()} items, more than {LevelData.MaxItems}");
            foreach (var item in items.EnumerateArray())
            {
                var read = ParseItem(file, index++, item, length);
                // The first item of a kind finds no entry and counts from 0, so held includes the
                // item just read.
                int held = perKind[read.Kind] = perKind.GetValueOrDefault(read.Kind) + 1;
                int most = ItemKinds.Table[read.Kind].MaxPerLevel;
                if (held > most) throw Fail(file, $"item {read.Index} ({read.Kind}): a level holds at most {most} \"{read.Kind}\"");
                parsed.Add(read);
            }
            // The per-item limits don't bound the sum: four "enemies" of 300 pass one by one but
            // make 1200, over the 1000 a level may hold. Each of these kinds requires a count, so
            // the lookup finds one.
            int foes = parsed.Where(i => i.Kind is "enemies" or "wave" or "gunmen").Sum(i => i.Integer("count"));
            if (foes > LevelData.MaxEnemySoldiers)
                throw Fail(file, $"its enemies number {foes} soldiers, more than {LevelData.MaxEnemySoldiers}");
            long crowd = LargestCrowd(parsed);
            // LargestCrowd stops at 100 times the limit, so a result there is only a lower bound
            // and is worded as "over 100000".
            if (crowd > LevelData.MaxCrowd)
                throw Fail(file, $"its gates and friends can grow the crowd to {(crowd >= LevelData.MaxCrowd * 100L ? "over " + LevelData.MaxCrowd * 100L : crowd)} members, more than {LevelData.MaxCrowd}");
            return new LevelData(file, name, (float)length, parsed);
        }
    }

    /// <summary>
    /// Checks run from shape to meaning: the object, its kind, unknown fields, each field alone,
    /// then fields against each other and the level length. Later steps rely on the earlier ones
    /// having filled numbers.
    /// </summary>
    private static LevelItem ParseItem(string file, int index, JsonElement item, double length)
    {
        string where = $"item {index}";
        if (item.ValueKind != JsonValueKind.Object) throw Fail(file, $"{where} must be an object");
        RefuseRepeatedFields(file, where + ": ", item);
        if (!item.TryGetProperty("kind", out var k))
            throw Fail(file, $"{where}: field \"kind\" is missing");
        if (k.ValueKind != JsonValueKind.String)
            throw Fail(file, $"{where}: field \"kind\" must be text, the name of a kind (known: {string.Join(", ", ItemKinds.Table.Keys)})");
        string kindName = k.GetString()!;
        if (!ItemKinds.Table.TryGetValue(kindName, out var kind))
            throw Fail(file, $"{where}: unknown kind \"{kindName}\" (known: {string.Join(", ", ItemKinds.Table.Keys)})");
        where = $"item {index} ({kindName})";

        var rules = kind.Fields.ToDictionary(f => f.Name, StringComparer.Ordinal);
        foreach (var p in item.EnumerateObject())
            if (p.Name != "kind" && !rules.ContainsKey(p.Name))
                throw Fail(file, $"{where}: field \"{p.Name}\" is not known (known: {string.Join(", ", kind.Fields.Select(f => f.Name))})");

        var numbers = new Dictionary<string, double>(StringComparer.Ordinal);
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var rule in kind.Fields)
        {
            if (!item.TryGetProperty(rule.Name, out var value))
            {
                if (rule.Required) throw Fail(file, $"{where}: field \"{rule.Name}\" is missing");
                // The default is stored without the range check below, so the rule itself must
                // keep it in range. Later checks and builders then find the field whether or not
                // the file gave it.
                numbers[rule.Name] = rule.Default;
                continue;
            }
            if (rule.Type == FieldType.Text)
            {
                if (value.ValueKind != JsonValueKind.String) throw Fail(file, $"{where}: field \"{rule.Name}\" must be text");
                string text = value.GetString()!;
                if (text.Length < rule.Min || text.Length > rule.Max)
                    throw Fail(file, $"{where}: field \"{rule.Name}\" must be {Show(rule.Min)} to {Show(rule.Max)} characters");
                texts[rule.Name] = text;
                continue;
            }
            // A number too large for a double can come back as infinity, which is refused here.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double v) || !double.IsFinite(v))
                throw Fail(file, $"{where}: field \"{rule.Name}\" must be a number");
            // LevelItem.Integer casts and would silently drop a fraction. 5.0 passes, 5.5 does
            // not.
            if (rule.Type == FieldType.Integer && v != Math.Floor(v))
                throw Fail(file, $"{where}: field \"{rule.Name}\" is {Show(v)}, must be a whole number");
            if (v < rule.Min || v > rule.Max)
                throw Fail(file, $"{where}: field \"{rule.Name}\" is {Show(v)}, must be {Show(rule.Min)}..{Show(rule.Max)}");
            numbers[rule.Name] = v;
        }

        if (kind.OnTrack && numbers.TryGetValue("z", out double z))
        {
            // The margins grow by the kind's reach. On a track of 600 a gate may stand at 5..595,
            // while gunmen, who spread 25 both ways, must stay within 30..570.
            double first = FirstItemZ + kind.Behind, last = length - FinishGap - kind.Ahead;
            if (z < first || z > last)
                throw Fail(file, $"{where}: field \"z\" is {Show(z)}, must be {Show(first)}..{Show(last)} (" +
                    (kind.Ahead > 0 ? $"it reaches {Show(kind.Ahead)} ahead, and all of it must lie before the finish)" : "before the finish)"));
        }
        // x is the middle of the item, so half its width counts: x -5 with width 9.5 reaches 9.75
        // from the centre line. Defaults are tested too, and the tiny allowance lets an item end
        // exactly on the edge despite rounding.
        if (numbers.TryGetValue("x", out double x) && numbers.TryGetValue("width", out double width) &&
            Math.Abs(x) + width / 2 > ItemKinds.TrackEdge + 1e-9)
            throw Fail(file, $"{where}: field \"width\" {Show(width)} at x {Show(x)} runs off the track (x −{Show(ItemKinds.TrackEdge)}..{Show(ItemKinds.TrackEdge)})");
        // Comes last because a kind's check looks its fields up directly and needs them all
        // present.
        if (kind.Check?.Invoke(numbers) is { } problem) throw Fail(file, $"{where}: {problem}");
        return new LevelItem(index, kindName, numbers, texts);
    }

    // JSON lets a field appear twice, the last one winning; in a level file that is a mistake to point at.
    private static void RefuseRepeatedFields(string file, string where, JsonElement o)
    {
        // Names are compared exactly, so "z" and "Z" are not a repeat; the unknown-field check
        // deals with the wrong one.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in o.EnumerateObject())
            if (!seen.Add(p.Name))
                throw Fail(file, $"{where}field \"{p.Name}\" appears twice");
    }

    /// <summary>The largest crowd the level lets a player build, taking every good gate and friend and no bad one.</summary>
    // Gates side by side (the same z) are a choice: only the best of them counts.
    internal static long LargestCrowd(IEnumerable<LevelItem> items)
    {
        long crowd = LargestStartingCrowd;
        // Rows are taken in track order because order changes the result: from 6, Add 10 then
        // Multiply 2 gives 32, the other way round 22. Rounding z puts gates at 79.9 and 80.2 in
        // one row.
        foreach (var row in items.Where(i => i.Kind is Tags.Add or Tags.Multiply or "friend").GroupBy(i => MathF.Round(i.Number("z"))).OrderBy(r => r.Key))
        {
            // Every gate works on the crowd that reached the row: with 6, Add 10 offers 16 and
            // Multiply 3 offers 18, so 18 wins. Friends in the row are then added on top, one
            // each.
            long best = crowd;
            foreach (var gate in row)
                best = Math.Max(best, gate.Kind switch
                {
                    Tags.Add => crowd + gate.Integer("num"),
                    Tags.Multiply => crowd * gate.Integer("num"),
                    _ => crowd,
                });
            // Far past any bound already: stop growing before the numbers overflow.
            crowd = Math.Min(best + row.Count(i => i.Kind == "friend"), LevelData.MaxCrowd * 100L);
        }
        return crowd;
    }

    /// <summary>The most members a level starts with: the first member, friends and a ring of five.</summary>
    private const int LargestStartingCrowd = 6;

    /// <summary>
    /// Returns the exception for the caller to throw, and adds the closing full stop, so problems
    /// are passed without one.
    /// </summary>
    private static LevelFileException Fail(string file, string problem) => new($"Level file {file}: {problem}.");

    /// <summary>
    /// Invariant format with at most three decimals, so messages read the same on every system:
    /// 450, 9.5.
    /// </summary>
    internal static string Show(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    // The parser's message may quote the broken text, line breaks and all: one line of it, and not too much.
    private static string FirstSentence(string message)
    {
        const int MaxShown = 100;
        int cut = message.IndexOf(". ", StringComparison.Ordinal);
        // Trailing dots go because Fail adds its own.
        string first = (cut > 0 ? message[..cut] : message).TrimEnd('.');
        int line = first.IndexOfAny(['\r', '\n']);
        if (line >= 0) first = first[..line].TrimEnd() + "...";
        return first.Length > MaxShown ? first[..MaxShown] + "..." : first;
    }
}
