/*
 * Checks that a level survives the trip through LevelCode.Encode and Decode, and that a code which
 * cannot be taken is refused with the right reason and message. The refusal cases are driven by a
 * text label: Refusals pairs each label with what is expected, and Make turns the same label into
 * the bad input. Most of those inputs are cut or altered from the code of one shipped level, while
 * others are put together with LevelCode.Assemble so that only the contents or the stated size are
 * wrong. The remaining tests cover code length, changes at each position, added whitespace and
 * levels too large to encode.
 */
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;
using Trusswork.Game.Content;

namespace Trusswork.Game.Tests.Content;

public sealed partial class LevelCodeTests
{
    /// <summary>
    /// The 64 characters a code may hold after its prefix. Swap steps through them in this order.
    /// </summary>
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";

    /// <summary>
    /// Encoded once, on first use, and shared by the refusal table, Make and the tests that alter
    /// or regroup a code.
    /// </summary>
    private static readonly Lazy<string> main03 = new(() => LevelCode.Encode(ShippedLevels.ById("main/03")));

    private static BeamTemplateSet Templates => ShippedLevels.Set.Templates;

    private static string Main03 => main03.Value;

    [GeneratedRegex("^TW1:[A-Za-z0-9_-]+$")]
    private static partial Regex CodeForm();

    [Theory]
    [MemberData(nameof(ShippedLevels.Ids), MemberType = typeof(ShippedLevels))]
    public void Every_shipped_level_comes_back_from_its_code_field_for_field(string id)
    {
        var level = ShippedLevels.ById(id);

        var code = LevelCode.Encode(level);
        var back = LevelCode.Decode(code, Templates);

        Assert.Matches(CodeForm(), code);
        // Source and Kind are left out because decoding sets them itself, whatever the level had
        // before; the next line checks the values it gives them.
        LevelFields.AssertEqual(level, back, nameof(LevelDefinition.Source), nameof(LevelDefinition.Kind));
        Assert.Equal((LevelKind.User, LevelCode.SOURCE), (back.Kind, back.Source));
        Assert.Equal(LevelWriter.Write(level), LevelWriter.Write(back));
    }

    [Fact]
    public void A_shipped_level_makes_a_code_a_few_hundred_characters_long()
    {
        var lengths = ShippedLevels.All.Select(l => LevelCode.Encode(l).Length).ToList();

        // Packing must win over the file itself by far; the longest shipped level stays under a thousand.
        Assert.InRange(lengths.Max(), 1, 1000);
        // The code must take less than a third of the characters of the compact file, so the
        // packing has to gain more than its text form costs.
        Assert.True(LevelCode.Encode(ShippedLevels.ById("main/03")).Length * 3 < LevelWriter.WriteCompact(ShippedLevels.ById("main/03")).Length);
    }

    /// <summary>
    /// Each row holds a label for Make, the expected reason and a piece of the expected message,
    /// which is matched by containment and may stop short. A new row needs an arm in Make with
    /// exactly the same label. The "cut short" row counts on the code of main/03 being longer than
    /// 300 characters.
    /// </summary>
    public static TheoryData<string, LevelCodeRefusal, string> Refusals => new()
    {
        { "a character changed", LevelCodeRefusal.Damaged, "the code is damaged: it does not match its checksum, so a character was changed or mistyped" },
        { "cut short", LevelCodeRefusal.CutShort, $"the code is cut short: it has 300 of its {Main03.Length} characters; copy all of it" },
        { "cut to its prefix", LevelCodeRefusal.CutShort, "the code is cut short: only its first 4 characters are here" },
        { "cut by one character", LevelCodeRefusal.CutShort, "the code is cut short" },
        { "characters added", LevelCodeRefusal.Damaged, "the code is damaged: it has 4 character(s) more than it should" },
        { "from a newer version", LevelCodeRefusal.NewerVersion, "this code was made by a newer version of the game (code version 2; this one reads version 1): update the game to import it" },
        { "from a far newer version, in a form unknown here", LevelCodeRefusal.NewerVersion, "(code version 99;" },
        { "over the size bound", LevelCodeRefusal.TooLong, $"a level code holds at most {LevelCode.MAX_CODE_CHARS} characters; this text has {LevelCode.MAX_CODE_CHARS + 1}" },
        { "far over the size bound", LevelCodeRefusal.TooLong, "a level code holds at most" },
        { "a word", LevelCodeRefusal.NotACode, "this is not a level code: a level code starts with TW1:" },
        { "a lower-case prefix", LevelCodeRefusal.NotACode, "starts with TW1:" },
        { "version zero", LevelCodeRefusal.NotACode, "starts with TW1:" },
        { "a character no code holds", LevelCodeRefusal.NotACode, "'+' (character 11) cannot be part of a level code" },
        { "a control character", LevelCodeRefusal.NotACode, "'\\u001B' (character 11)" },
        { "a level the loader refuses", LevelCodeRefusal.NotALevel, "the code holds a level the game refuses:\n  code: $.bogus: unknown field" },
        { "bytes that are no text", LevelCodeRefusal.NotALevel, "the code does not hold a level: its contents are not text" },
        { "packing that unpacks to more than it states", LevelCodeRefusal.TooLarge, "the code unpacks to more than the 1000 bytes it states; it is refused unread" },
        { "a stated size over the bound", LevelCodeRefusal.TooLarge, $"the level in this code would take {LevelCode.MAX_LEVEL_BYTES + 1} bytes; a level may take at most {LevelCode.MAX_LEVEL_BYTES}" },
        { "packing that is broken", LevelCodeRefusal.Damaged, "the code is damaged: its level cannot be unpacked" },
        { "a size that was changed", LevelCodeRefusal.Damaged, "a character was changed or mistyped" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_code_that_cannot_be_taken_is_refused_with_its_reason(string kind, LevelCodeRefusal reason, string message)
    {
        // Make runs inside the checked call, so a label it does not know fails the test with an
        // ArgumentException, which is not the expected type.
        var e = Assert.Throws<LevelCodeException>(() => LevelCode.Decode(Make(kind), Templates));

        Assert.Equal(reason, e.Reason);
        Assert.Contains(message, e.Message);
    }

    private static string Make(string kind)
    {
        var code = Main03;
        // The compact file behind the code. The arm that adds a bogus field finds its place by the
        // text "number":3, so that text must stay in this level's compact form.
        var file = Encoding.UTF8.GetBytes(LevelWriter.WriteCompact(ShippedLevels.ById("main/03")));
        // Positions count from 0 and messages from 1, so a bad character at index 10 is reported
        // as character 11. The text just over the bound is 4 prefix characters plus MAX_CODE_CHARS
        // - 3, one too many. The fifty million letters have no prefix and are still refused as too
        // long, so length is judged before form. The bytes C3 28 FF are not UTF-8: C3 needs a
        // continuation byte, which 28 is not, and FF never occurs in it.
        return kind switch
        {
            "a character changed" => Swap(code, code.Length / 2),
            "a size that was changed" => Swap(code, 10),
            "cut short" => code[..300],
            "cut to its prefix" => "TW1:",
            "cut by one character" => code[..^1],
            "characters added" => code + "AAAA",
            "from a newer version" => "TW2:" + code[4..],
            "from a far newer version, in a form unknown here" => "TW99:{\"points\": []}",
            "over the size bound" => "TW1:" + new string('A', LevelCode.MAX_CODE_CHARS - 3),
            "far over the size bound" => new string('A', 50_000_000),
            "a word" => "hello",
            "a lower-case prefix" => "tw1:" + code[4..],
            "version zero" => "TW0:" + code[4..],
            "a character no code holds" => code[..10] + "+" + code[11..],
            "a control character" => code[..10] + "\u001b" + code[11..],
            "a level the loader refuses" => Packed(Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(file).Replace("\"number\":3", "\"bogus\":1,\"number\":3"))),
            "bytes that are no text" => Packed([0xC3, 0x28, 0xFF]),
            "packing that unpacks to more than it states" => Bomb(1000),
            "a stated size over the bound" => LevelCode.Assemble(LevelCode.VERSION, LevelCode.MAX_LEVEL_BYTES + 1, new byte[40]),
            "packing that is broken" => LevelCode.Assemble(LevelCode.VERSION, file.Length, [.. Enumerable.Range(0, 200).Select(i => (byte)(i * 37))]),
            _ => throw new ArgumentException(kind),
        };
    }

    /// <summary>
    /// States the true size and packs properly, so a refusal can only come from the contents.
    /// </summary>
    private static string Packed(byte[] file) => LevelCode.Assemble(LevelCode.VERSION, file.Length, LevelCode.Pack(file));

    // Sixty-four megabytes of nothing in a few kilobytes, with a checksum that matches and a size that lies.
    private static string Bomb(int stated)
    {
        var nothing = new byte[64 * 1024 * 1024];
        // The worst-case size for this input, so TryCompress cannot run out of room; only the
        // first length bytes are used afterwards.
        var packed = new byte[BrotliEncoder.GetMaxCompressedLength(nothing.Length)];
        Assert.True(BrotliEncoder.TryCompress(nothing, packed, out var length, quality: 1, window: 22));
        // The stated size is small enough to pass the size bound, so the refusal has to come while
        // unpacking, once the output runs past it.
        return LevelCode.Assemble(LevelCode.VERSION, stated, packed.AsSpan(0, length));
    }

    /// <summary>
    /// Moves one character to the next in Alphabet, with the last wrapping round to A. The result
    /// always differs and is still allowed in a code, so only the checksum can tell. The character
    /// at that place must itself be in Alphabet, which rules out the colon of the prefix.
    /// </summary>
    private static string Swap(string code, int at) =>
        code[..at] + Alphabet[(Alphabet.IndexOf(code[at]) + 1) % Alphabet.Length] + code[(at + 1)..];

    [Fact]
    public void No_code_with_one_character_changed_anywhere_is_taken()
    {
        var code = Main03;

        for (var at = 0; at < code.Length; at++)
        {
            // The prefix needs its own changes: index 2 turns TW1: into TW2:, and the others give
            // xW1:, Tx1: and TW1x.
            var changed = at < 4 ? code[..at] + (code[at] == '1' ? '2' : 'x') + code[(at + 1)..] : Swap(code, at);
            var e = Assert.Throws<LevelCodeException>(() => LevelCode.Decode(changed, Templates));
            // TW2: reads as a newer version, a broken prefix as no code at all, and a change after
            // the prefix as damage.
            var expected = at switch
            {
                2 => [LevelCodeRefusal.NewerVersion],
                < 4 => [LevelCodeRefusal.NotACode],
                _ => new[] { LevelCodeRefusal.Damaged },
            };
            Assert.Contains(e.Reason, expected);
        }
    }

    [Fact]
    public void A_code_wrapped_over_lines_or_grouped_with_spaces_reads_as_the_code_itself()
    {
        // Groups of five put the first space after the prefix and one more character, so
        // whitespace has to be dropped from inside the code and not just from its ends.
        var grouped = string.Join(" ", Main03.Chunk(5).Select(c => new string(c)));
        var wrapped = string.Join("\r\n", Main03.Chunk(64).Select(c => new string(c))) + "\n";

        // Both sides come from Decode, so Source and Kind agree and no field has to be ignored.
        LevelFields.AssertEqual(LevelCode.Decode(Main03, Templates), LevelCode.Decode(grouped, Templates));
        LevelFields.AssertEqual(LevelCode.Decode(Main03, Templates), LevelCode.Decode("  " + wrapped, Templates));
    }

    [Fact]
    public void A_level_is_refused_a_code_when_it_would_unpack_past_the_bound()
    {
        var level = ShippedLevels.ById("main/03");
        // Twenty thousand copies of one item pack down very well, so a bound on the packed code
        // alone could let this through; the expected reason is about the unpacked size.
        var huge = level with { Name = "x", Scenery = [.. Enumerable.Repeat(level.Scenery[0], 20_000)] };

        var e = Assert.Throws<LevelCodeException>(() => LevelCode.Encode(huge));

        Assert.Equal(LevelCodeRefusal.TooLarge, e.Reason);
    }
}
