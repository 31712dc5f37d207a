/*
 * Tests the level files from both sides: the shipped ones must load without complaint, and
 * damaged, oversized or missing ones must be refused with a single line. LevelFile.Parse is given
 * JSON text directly and reports trouble as a LevelFileException, while LevelLibrary reads from a
 * folder and turns trouble into a message or a logged plain road. Tests that need bad files on
 * disk build them in a temporary folder and delete it in a finally block, so the shipped levels
 * stay as they are.
 */
using HerdRun.Game.Levels;
using HerdRun.Platform;

namespace HerdRun.Tests.Game;

public sealed class LevelFileTests
{
    [Fact]
    public void All_14_level_files_load_and_run_30_to_60_seconds_at_speed_15()
    {
        // Has no file and no echo, so what loading reports is found in log.Lines alone.
        using var log = new GameLog(null, echoToStderr: false);
        var levels = LevelLibrary.LoadAll(log);

        Assert.Empty(log.Lines);
        Assert.Equal(14, levels.Length);
        // At speed 15 the range of 30 to 60 seconds equals lengths of 450 to 900, the same limits
        // the parser sets for "length".
        Assert.All(levels, l => Assert.InRange(l.Length / 15f, 30f, 60f));
        // Looks up which kinds take a "num" in the item table instead of listing them here, so a
        // new kind with that field is covered as well. The first level may use no such kind but
        // "Add".
        Assert.Equal(["Add"], levels[0].Items.Where(i => ItemKinds.Table[i.Kind].Fields.Any(f => f.Name == "num")).Select(i => i.Kind).Distinct());
        Assert.All(levels.Skip(1), l => Assert.Contains(l.Items, i => i.Kind is "Subtract" or "Divide"));
        // Enemy crowds from level 1 on, and a wave before the finish in every one of them.
        Assert.All(levels.Skip(1), l => Assert.Contains(l.Items, i => i.Kind == "enemies"));
        // Exactly one: a level without a wave fails here, and the parser refuses a second.
        Assert.All(levels.Skip(1), l => Assert.Single(l.Items, i => i.Kind == "wave"));
    }

    /// <summary>
    /// A sound level around the text put in for ITEM, so that the item is what gets refused. The
    /// text may hold several items separated by commas, as the row with two waves does.
    /// </summary>
    private const string Item = """{ "length": 500, "items": [ ITEM ] }""";

    /// <summary>
    /// A row holds either a whole file or just its items, followed by a part of the message
    /// expected.
    /// </summary>
    [Theory]
    [InlineData("""{ "length": 500, "items": [ """, "unreadable JSON at line 1")]
    [InlineData("""{ "items": [] }""", "field \"length\" is missing")]
    [InlineData("""{ "length": 200, "items": [] }""", "field \"length\" is 200, must be 450..900")]
    [InlineData("""{ "length": 500, "item": [] }""", "field \"item\" is not known")]
    [InlineData("""{ "kind": "Addd", "z": 50, "num": 3 }""", "item 0: unknown kind \"Addd\"")]
    [InlineData("""{ "z": 50, "num": 3 }""", "item 0: field \"kind\" is missing")]
    [InlineData("""{ "kind": "Add", "z": 50 }""", "item 0 (Add): field \"num\" is missing")]
    [InlineData("""{ "kind": "Divide", "z": 50, "num": 0 }""", "item 0 (Divide): field \"num\" is 0, must be 2..10")]
    [InlineData("""{ "kind": "Add", "z": 50, "num": 2.5 }""", "item 0 (Add): field \"num\" is 2.5, must be a whole number")]
    [InlineData("""{ "kind": "Add", "z": "far", "num": 2 }""", "item 0 (Add): field \"z\" must be a number")]
    [InlineData("""{ "kind": "wall", "z": 498 }""", "item 0 (wall): field \"z\" is 498, must be 5..495 (before the finish)")]
    [InlineData("""{ "kind": "wall", "z": 100, "x": 8, "width": 6 }""", "item 0 (wall): field \"width\" 6 at x 8 runs off the track")]
    [InlineData("""{ "kind": "friend", "z": 100, "num": 3 }""", "item 0 (friend): field \"num\" is not known")]
    [InlineData("""{ "kind": "hint", "z": 100, "text": "" }""", "item 0 (hint): field \"text\" must be 1 to 60 characters")]
    [InlineData("""{ "kind": "enemies", "z": 100 }""", "item 0 (enemies): field \"count\" is missing")]
    [InlineData("""{ "kind": "enemies", "z": 100, "count": 0 }""", "item 0 (enemies): field \"count\" is 0, must be 1..300")]
    [InlineData("""{ "kind": "enemies", "z": 100, "x": 8, "count": 5 }""", "item 0 (enemies): field \"x\" is 8, must be -6..6")]
    [InlineData("""{ "kind": "enemies", "z": 100, "count": 5, "speed": -1 }""", "item 0 (enemies): field \"speed\" is -1, must be 0..8")]
    [InlineData("""{ "kind": "wave", "z": 300, "count": 10, "health": 0 }""", "item 0 (wave): field \"health\" is 0, must be 1..10")]
    [InlineData("""{ "kind": "wave", "z": 450, "count": 10 }""", "item 0 (wave): field \"z\" is 450, must be 5..425 (it reaches 70 ahead")]
    [InlineData("""{ "kind": "wave", "z": 300, "count": 10 }, { "kind": "wave", "z": 400, "count": 5 }""", "item 1 (wave): a level holds at most 1 \"wave\"")]
    [InlineData("""{ "kind": "gunmen", "z": 20, "count": 5 }""", "item 0 (gunmen): field \"z\" is 20, must be 30..470")]
    [InlineData("""{ "kind": "gunmen", "z": 100, "count": 4.5 }""", "item 0 (gunmen): field \"count\" is 4.5, must be a whole number")]
    [InlineData("""{ "kind": "swing", "z": 100 }""", "item 0 (swing): field \"swing\" is missing")]
    [InlineData("""{ "kind": "swing", "z": 100, "swing": 9, "width": 4 }""", "item 0 (swing): field \"swing\" 9 with width 4 swings off the track")]
    [InlineData("""{ "kind": "launcher", "z": 100, "x": 12 }""", "item 0 (launcher): field \"x\" is 12, must be -10..10")]
    [InlineData("""{ "kind": "flash", "z": 600 }""", "item 0 (flash): field \"z\" is 600, must be 5..495 (before the finish)")]
    [InlineData("""{ "kind": "firingFriend", "z": 100, "count": 1 }""", "item 0 (firingFriend): field \"count\" is not known")]
    // A kind that is there but no name used to be called missing; a field given twice used to let the last one win.
    [InlineData("""{ "kind": 3, "z": 50 }""", "item 0: field \"kind\" must be text, the name of a kind (known: Add,")]
    [InlineData("""{ "kind": "Add", "z": 50, "num": 3, "num": 500 }""", "item 0: field \"num\" appears twice")]
    [InlineData("""{ "kind": "Add", "kind": "wall", "z": 50, "num": 3 }""", "item 0: field \"kind\" appears twice")]
    [InlineData("""{ "length": 500, "items": [], "length": 900 }""", "field \"length\" appears twice")]
    public void A_broken_level_file_is_refused_with_one_line_naming_file_item_and_field(string snippet, string problem)
    {
        // Items are recognised by their "kind" and wrapped in a level. The row that leaves "kind"
        // out is known by its opening "z" instead; any other text is parsed as a whole file.
        string json = snippet.Contains("\"kind\"") || snippet.StartsWith("{ \"z\"") ? Item.Replace("ITEM", snippet) : snippet;
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse("levels/level07.json", json));
        Assert.StartsWith("Level file levels/level07.json: ", e.Message);
        Assert.Contains(problem, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// Uses the longest length allowed, which leaves room for the many items the rows below place
    /// along the track.
    /// </summary>
    private static string Level(IEnumerable<string> items) => $$"""{ "length": 900, "items": [ {{string.Join(", ", items)}} ] }""";

    /// <summary>
    /// Builds rows of gates 60 apart, with the gates of one row at the same z so that they form a
    /// choice. "Multiply 10" is split at the space into kind and number.
    /// </summary>
    private static IEnumerable<string> Rows(int rows, params string[] gates) =>
        Enumerable.Range(1, rows).SelectMany(r => gates.Select(g => $$"""{ "kind": "{{g.Split(' ')[0]}}", "z": {{r * 60}}, "num": {{g.Split(' ')[1]}} }"""));

    /// <summary>
    /// Pairs a level with a part of its refusal, or with null if it must be accepted. The crowd
    /// figures work out from 6 members: three rows of ×10 give 6000, and two rows offering +500 or
    /// ×2 give 506 and then 1012. Two rows of ×10 stop at 600, however many such gates stand side
    /// by side. Enemies are added up over the level, so four crowds of 300 are too many and three
    /// are not.
    /// </summary>
    public static TheoryData<string, string?> Bounds => new()
    {
        { Level(Enumerable.Range(0, 101).Select(i => $$"""{ "kind": "block", "z": {{10 + i * 8}} }""")), "the level holds 101 items, more than 100" },
        { Level(Enumerable.Range(0, 100).Select(i => $$"""{ "kind": "block", "z": {{10 + i * 8}} }""")), null },
        // A chain of ×10 gates heads for a million members; side by side they are a choice, and only the best counts.
        { Level(Rows(3, "Multiply 10")), "its gates and friends can grow the crowd to 6000 members, more than 1000" },
        { Level(Rows(12, "Multiply 10")), "can grow the crowd to over 100000 members" },
        { Level(Rows(2, "Multiply 10", "Multiply 10", "Multiply 10")), null },
        { Level(Rows(2, "Add 500", "Multiply 2")), "can grow the crowd to 1012 members, more than 1000" },
        { Level(Rows(2, "Add 400").Concat(Enumerable.Range(0, 90).Select(i => $$"""{ "kind": "friend", "z": {{200 + i * 5}} }"""))), null },
        { Level(Enumerable.Range(0, 4).Select(i => $$"""{ "kind": "enemies", "z": {{100 + i * 100}}, "count": 300 }""")), "its enemies number 1200 soldiers, more than 1000" },
        { Level(Enumerable.Range(0, 3).Select(i => $$"""{ "kind": "enemies", "z": {{100 + i * 100}}, "count": 300 }""")), null },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void A_file_beyond_the_bounds_of_a_level_is_refused_in_one_line(string json, string? problem)
    {
        if (problem is null)
        {
            // Returning at all is the check here, as a refusal would throw and fail the test.
            LevelFile.Parse("levels/level07.json", json);
            return;
        }
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse("levels/level07.json", json));
        Assert.StartsWith("Level file levels/level07.json: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    // A folder in place of the file used to be "Access denied", a pipe hung the game; a huge file took seconds to build.
    [Theory]
    [InlineData("folder", "levels/level05.json: is a folder, not a file.")]
    [InlineData("pipe", "levels/level05.json: is not a regular file.")]
    [InlineData("missing", "levels/level05.json: is missing.")]
    [InlineData("oversize", "levels/level05.json: is 70 KB, more than a level file may be (64 KB).")]
    public async Task Something_that_is_no_level_file_is_refused_in_one_line_without_reading_it(string what, string problem)
    {
        // A new folder for each case, so nothing but the one odd entry made below is in it.
        string folder = Directory.CreateTempSubdirectory("herdrun-levels-").FullName;
        try
        {
            string path = Path.Combine(folder, LevelLibrary.FileName(5));
            // "missing" has no case of its own: nothing is created and the path stays empty.
            switch (what)
            {
                case "folder": Directory.CreateDirectory(path); break;
                case "pipe":
                    // Needs the mkfifo command, so this case runs on Unix-like systems. Waiting
                    // for it to exit makes sure the pipe exists before the loader looks.
                    using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])) mkfifo.WaitForExit();
                    break;
                // Valid JSON padded with spaces, which a parser would accept, so the size is the
                // one reason left to refuse it.
                case "oversize": File.WriteAllText(path, """{ "length": 500, "items": [] }""" + new string(' ', 70 * 1024)); break;
            }

            string? said = null;
            // Opening a pipe that nobody writes to can block for good. Running the load on another
            // thread with a limit of 20 seconds turns such a hang into a failed test. The lambda
            // sets said, which is read only after the await.
            var data = await Task.Run(() => LevelLibrary.TryLoad(folder, 5, out said)).WaitAsync(TimeSpan.FromSeconds(20));

            Assert.Null(data);
            // Compares the whole message, unlike the parser tests above, which look for a part of
            // it.
            Assert.Equal("Level file " + problem, said);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    // Mutated copies of the shipped levels: whatever the damage, the checker gives a level within bounds or one line, never
    // another exception.
    [Fact]
    public void Mangled_level_files_are_read_or_refused_in_one_line()
    {
        // Starting from real levels keeps most of the text well formed, so the damage reaches the
        // checks behind the JSON reader too.
        string[] sources = Enumerable.Range(0, LevelLibrary.Count).Select(i => File.ReadAllText(Path.Combine(LevelLibrary.Folder, LevelLibrary.FileName(i)))).ToArray();
        // Picked to upset different stages: broken syntax, wrong types, repeated fields, numbers
        // far out of range and a control character.
        string[] splices = ["9", "-1", "1e308", "0.5", "\"\"", "null", "[]", "{}", ",", "\"kind\": 3", "\"num\": 10", "\"z\": 1", "/*", "\u0000", "\"x\": 1e-9"];
        // A fixed seed repeats the same damage on each run as long as the level files stay the
        // same, so a failure can be reproduced. A changed level file also changes the number
        // refused.
        var random = new Random(12);
        int refused = 0;
        for (int run = 0; run < 3000; run++)
        {
            var text = new System.Text.StringBuilder(sources[random.Next(sources.Length)]);
            // One to three edits, as the upper bound of Next is exclusive; later edits work on
            // text that is already damaged.
            for (int cut = random.Next(1, 4); cut > 0; cut--)
            {
                // The span is 1 to 11 characters, cut short at the end of the text so that
                // removing or copying it cannot run past the end.
                int at = random.Next(text.Length), span = Math.Min(random.Next(1, 12), text.Length - at);
                // The three kinds of damage are a piece cut out, a splice put in and a piece
                // doubled.
                switch (random.Next(3))
                {
                    case 0: text.Remove(at, span); break;
                    case 1: text.Insert(at, splices[random.Next(splices.Length)]); break;
                    default: text.Insert(at, text.ToString(at, span)); break;
                }
            }
            // Nothing but LevelFileException is caught, so any other exception from the parser
            // escapes and fails the test.
            try
            {
                var level = LevelFile.Parse("levels/level07.json", text.ToString());
                // Text that still parses must keep to the limits as well: damage may change a
                // level but not push it past its item or crowd bounds.
                Assert.InRange(level.Items.Count, 0, LevelData.MaxItems);
                Assert.InRange(LevelFile.LargestCrowd(level.Items), 1, LevelData.MaxCrowd);
            }
            catch (LevelFileException e)
            {
                refused++;
                Assert.StartsWith("Level file levels/level07.json: ", e.Message);
                Assert.False(e.Message.Contains('\n'), e.Message);
            }
        }
        Assert.InRange(refused, 1000, 2990); // most damage is caught, and some leaves a level that still reads
    }

    [Fact]
    public void A_broken_or_missing_file_is_logged_once_and_played_as_a_plain_road()
    {
        string folder = Directory.CreateTempSubdirectory("herdrun-levels-").FullName;
        try
        {
            // Works on a copy of the folder, because two of its files are about to be spoilt.
            foreach (var file in Directory.GetFiles(LevelLibrary.Folder)) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            // Sound JSON with a kind that does not exist, so the refusal comes from the item
            // check. File numbers count from 0, which makes this levels[3].
            File.WriteAllText(Path.Combine(folder, "level03.json"), """{ "length": 500, "items": [ { "kind": "lava", "z": 9 } ] }""");
            File.Delete(Path.Combine(folder, "level09.json"));
            using var log = new GameLog(null, echoToStderr: false);

            var levels = LevelLibrary.LoadAll(log, folder);

            // One line for each of the two bad files, which also shows that the twelve others
            // loaded without a word.
            Assert.Equal(2, log.Lines.Count);
            Assert.Contains(log.Lines, l => l.Contains("levels/level03.json: item 0: unknown kind \"lava\"") && l.Contains("plain road"));
            Assert.Contains(log.Lines, l => l.Contains("levels/level09.json") && l.Contains("plain road"));
            Assert.Empty(levels[3].Items);
            Assert.Empty(levels[9].Items);
            // Level 4 comes after a broken file and still has its items, so one refusal does not
            // stop the rest from loading.
            Assert.NotEmpty(levels[4].Items);
            // The plain road carries the refusal, for the screen and the headless report.
            Assert.Contains("unknown kind \"lava\"", levels[3].Refusal);
            // The refusal holds the bare message; the mention of a plain road is checked in the
            // log line.
            Assert.Equal("Level file levels/level09.json: is missing.", levels[9].Refusal);
            Assert.Null(levels[4].Refusal);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
