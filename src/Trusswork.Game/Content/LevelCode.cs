using System.Buffers;
using System.Buffers.Binary;
using System.Buffers.Text;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Trusswork.Engine;

namespace Trusswork.Game.Content;

/// <summary>Why a text was not taken as a level code.</summary>
public enum LevelCodeRefusal
{
    /// <summary>Longer than any code the game makes; refused unread.</summary>
    TooLong,

    /// <summary>Not a level code at all: no prefix, or characters a code never holds.</summary>
    NotACode,

    /// <summary>Made by a newer game, in a version of the code this one cannot read.</summary>
    NewerVersion,

    /// <summary>Its end is missing.</summary>
    CutShort,

    /// <summary>A character was changed, added or mistyped: the checksum does not match, or the packing is broken.</summary>
    Damaged,

    /// <summary>It would unpack to more than a level file may hold.</summary>
    TooLarge,

    /// <summary>It unpacks, but to a level the loader refuses.</summary>
    NotALevel,
}

/// <summary>A code that was refused, or a level too large to become one; the message says which, for the player.</summary>
public sealed class LevelCodeException(LevelCodeRefusal reason, string message, IReadOnlyList<LevelFault>? faults = null)
    : Exception(message)
{
    public LevelCodeRefusal Reason { get; } = reason;

    /// <summary>What the loader found wrong with the level inside, for <see cref="LevelCodeRefusal.NotALevel"/>.</summary>
    public IReadOnlyList<LevelFault> Faults { get; } = faults ?? [];
}

/// <summary>
/// A level as a short text a player can paste anywhere: <c>TW1:</c> then base64url (letters, digits, <c>-</c> and
/// <c>_</c>). The bytes are a checksum (the first four bytes of a SHA-256 over the version and everything after the
/// checksum), the level file's length and the packed length, each as a variable-length number, a byte that checks
/// those two, then the level file on one line (<see cref="LevelWriter.WriteCompact"/>) packed with Brotli.
/// </summary>
/// <remarks>
/// A pasted code is untrusted: its length is bounded before it is read, its checksum is checked before anything is
/// unpacked, the unpacking never writes past the length the code states (itself bounded), and the level inside passes
/// the loader's full check as a user level. The level keeps the number it had; saving it gives it its own.
/// </remarks>
public static class LevelCode
{
    public const string PREFIX = "TW";

    /// <summary>The version this game writes, and the newest it reads.</summary>
    public const int VERSION = 1;

    /// <summary>Longest code read; a shipped level makes a code of a few hundred characters.</summary>
    public const int MAX_CODE_CHARS = 100_000;

    /// <summary>Largest level a code may unpack to: as large as a level file may be.</summary>
    public const int MAX_LEVEL_BYTES = LevelLoader.MaxFileBytes;

    /// <summary>The name the loader's messages give a level read from a code.</summary>
    public const string SOURCE = "code";

    private const int ChecksumBytes = 4;

    private const int Quality = 11;
    private const int Window = 22;

    private static readonly string Head = PREFIX + VERSION + ":";

    /// <summary>The code of <paramref name="level"/>; throws <see cref="LevelCodeException"/> when it would be too long.</summary>
    public static string Encode(LevelDefinition level)
    {
        var file = Encoding.UTF8.GetBytes(LevelWriter.WriteCompact(level));
        if (file.Length > MAX_LEVEL_BYTES)
            throw new LevelCodeException(LevelCodeRefusal.TooLarge, $"the level takes {file.Length} bytes, more than a code may hold ({MAX_LEVEL_BYTES})");
        var code = Assemble(VERSION, file.Length, Pack(file));
        if (code.Length > MAX_CODE_CHARS)
            throw new LevelCodeException(LevelCodeRefusal.TooLong, $"the level's code would take {code.Length} characters, more than a code may ({MAX_CODE_CHARS})");
        return code;
    }

    /// <summary>Brotli at its best: codes are made once and pasted by hand, so every character saved counts.</summary>
    internal static byte[] Pack(ReadOnlySpan<byte> file)
    {
        var packed = new byte[BrotliEncoder.GetMaxCompressedLength(file.Length)];
        if (!BrotliEncoder.TryCompress(file, packed, out var length, Quality, Window))
            throw new InvalidOperationException("Brotli could not pack a level into its own bound");
        return packed[..length];
    }

    /// <summary>The code's text around packed bytes, with the file length it states (true or not) and its checksum.</summary>
    internal static string Assemble(int version, int fileLength, ReadOnlySpan<byte> packed)
    {
        var body = new List<byte>();
        WriteNumber(body, fileLength);
        WriteNumber(body, packed.Length);
        body.Add(HeaderCheck(version, [.. body]));
        body.AddRange(packed);
        var bytes = new byte[ChecksumBytes + body.Count];
        body.CopyTo(bytes, ChecksumBytes);
        Checksum(version, bytes.AsSpan(ChecksumBytes)).CopyTo(bytes, 0);
        return PREFIX + version.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + Base64Url.EncodeToString(bytes);
    }

    /// <summary>
    /// The level in <paramref name="code"/>, checked by the loader as a user level; white space anywhere in it (a code
    /// wrapped over lines) is ignored. Throws <see cref="LevelCodeException"/> saying why a code is refused.
    /// </summary>
    public static LevelDefinition Decode(string code, BeamTemplateSet templates)
    {
        if (code.Length > MAX_CODE_CHARS * 2)
            throw TooLong(code.Length);
        var text = string.Concat(code.Where(c => !char.IsWhiteSpace(c)));
        if (text.Length > MAX_CODE_CHARS)
            throw TooLong(text.Length);
        var version = ReadVersion(text, out var start);
        if (version > VERSION)
        {
            throw new LevelCodeException(LevelCodeRefusal.NewerVersion,
                $"this code was made by a newer version of the game (code version {version}; this one reads version {VERSION}): update the game to import it");
        }
        var digits = text.AsSpan(start);
        for (var i = 0; i < digits.Length; i++)
        {
            if (!IsCodeChar(digits[i]))
            {
                throw new LevelCodeException(LevelCodeRefusal.NotACode,
                    $"'{TextEscape.Shown(digits[i].ToString())}' (character {start + i + 1}) cannot be part of a level code, which holds only letters, digits, - and _");
            }
        }
        // Four characters carry three bytes; a last group of one character carries none and is what a cut leaves.
        var whole = digits.Length % 4 == 1 ? digits[..^1] : digits;
        byte[] bytes;
        try
        {
            bytes = Base64Url.DecodeFromChars(whole);
        }
        catch (FormatException)
        {
            // Only a last character with bits set past the data's end gets here: one was changed.
            throw Changed();
        }
        var body = bytes.AsSpan(Math.Min(ChecksumBytes, bytes.Length));
        var fileLength = ReadNumber(body, out var used1);
        var packedLength = ReadNumber(body[used1..], out var used2);
        var header = used1 + used2 + 1;
        if (bytes.Length < ChecksumBytes || fileLength == null && used1 == body.Length || packedLength == null && used1 + used2 == body.Length
            || header > body.Length)
            throw new LevelCodeException(LevelCodeRefusal.CutShort, $"the code is cut short: only its first {start + digits.Length} characters are here; copy all of it");
        // The sizes carry a check of their own, so that a changed one is not taken for a cut or an addition.
        if (fileLength is not { } length || packedLength is not { } packedBytes || body[header - 1] != HeaderCheck(version, body[..(header - 1)]))
            throw Changed();
        if (!Checksum(version, body).SequenceEqual(bytes.AsSpan(0, ChecksumBytes)))
            throw Broken(start, digits.Length, header + (long)packedBytes, body.Length);
        if (header + (long)packedBytes != body.Length)
            throw new LevelCodeException(LevelCodeRefusal.Damaged, "the code is damaged: its parts do not add up");
        if (length > MAX_LEVEL_BYTES)
        {
            throw new LevelCodeException(LevelCodeRefusal.TooLarge,
                $"the level in this code would take {length} bytes; a level may take at most {MAX_LEVEL_BYTES}");
        }
        var file = Unpack(body[header..], length);
        string json;
        try
        {
            json = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(file);
        }
        catch (DecoderFallbackException)
        {
            throw new LevelCodeException(LevelCodeRefusal.NotALevel, "the code does not hold a level: its contents are not text");
        }
        try
        {
            return LevelLoader.Parse(json, SOURCE, LevelKind.User, templates);
        }
        catch (LevelFileException e)
        {
            throw new LevelCodeException(LevelCodeRefusal.NotALevel,
                "the code holds a level the game refuses:" + string.Concat(e.Faults.Select(f => "\n  " + f)), e.Faults);
        }
    }

    private static LevelCodeException TooLong(int length) =>
        new(LevelCodeRefusal.TooLong, $"a level code holds at most {MAX_CODE_CHARS} characters; this text has {length}");

    // "TW", the version's digits, ":". The version is read before anything else, so that a newer game's code is named
    // as such even when the rest of it means nothing to this one.
    private static int ReadVersion(string text, out int start)
    {
        var colon = text.IndexOf(':');
        var digits = colon > PREFIX.Length ? text.AsSpan(PREFIX.Length, colon - PREFIX.Length) : [];
        if (!text.StartsWith(PREFIX, StringComparison.Ordinal) || digits.Length is 0 or > 6 || digits.ContainsAnyExceptInRange('0', '9') || digits[0] == '0')
            throw new LevelCodeException(LevelCodeRefusal.NotACode, $"this is not a level code: a level code starts with {Head}");
        start = colon + 1;
        return int.Parse(digits, provider: System.Globalization.CultureInfo.InvariantCulture);
    }

    private static bool IsCodeChar(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '_';

    // A checksum that does not match: a code that ends before its stated length is cut short, one that runs past it has
    // gained characters, and one of the right length had one changed.
    private static LevelCodeException Broken(int start, int chars, long stated, int bodyLength)
    {
        if (stated <= MAX_CODE_CHARS)
        {
            var expected = Base64Chars(ChecksumBytes + (int)stated);
            if (stated > bodyLength)
            {
                return new LevelCodeException(LevelCodeRefusal.CutShort,
                    $"the code is cut short: it has {start + chars} of its {start + expected} characters; copy all of it");
            }
            if (stated < bodyLength)
            {
                return new LevelCodeException(LevelCodeRefusal.Damaged,
                    $"the code is damaged: it has {chars - expected} character(s) more than it should");
            }
        }
        return Changed();
    }

    private static LevelCodeException Changed() => new(LevelCodeRefusal.Damaged,
        "the code is damaged: it does not match its checksum, so a character was changed or mistyped");

    private static int Base64Chars(int bytes) => (bytes * 4 + 2) / 3;

    // Never written past the stated length: a code that unpacks to more is refused once that much is out.
    private static byte[] Unpack(ReadOnlySpan<byte> packed, int length)
    {
        var file = new byte[length];
        using var decoder = new BrotliDecoder();
        var status = decoder.Decompress(packed, file, out var consumed, out var written);
        return status switch
        {
            OperationStatus.Done when written == length && consumed == packed.Length => file,
            OperationStatus.DestinationTooSmall => throw new LevelCodeException(LevelCodeRefusal.TooLarge,
                $"the code unpacks to more than the {length} bytes it states; it is refused unread"),
            _ => throw new LevelCodeException(LevelCodeRefusal.Damaged, "the code is damaged: its level cannot be unpacked"),
        };
    }

    private static byte HeaderCheck(int version, ReadOnlySpan<byte> sizes) => Checksum(version, sizes)[0];

    private static byte[] Checksum(int version, ReadOnlySpan<byte> body)
    {
        var data = new byte[4 + body.Length];
        BinaryPrimitives.WriteInt32LittleEndian(data, version);
        body.CopyTo(data.AsSpan(4));
        return SHA256.HashData(data)[..ChecksumBytes];
    }

    // Seven bits a byte, lowest first, the high bit set on every byte but the last.
    private static void WriteNumber(List<byte> bytes, int value)
    {
        var v = (uint)value;
        while (v >= 0x80)
        {
            bytes.Add((byte)(v | 0x80));
            v >>= 7;
        }
        bytes.Add((byte)v);
    }

    // Null when the bytes end first or the number passes what any code states.
    private static int? ReadNumber(ReadOnlySpan<byte> bytes, out int used)
    {
        long value = 0;
        for (used = 0; used < bytes.Length && used < 4; used++)
        {
            value |= (long)(bytes[used] & 0x7F) << (7 * used);
            if ((bytes[used] & 0x80) == 0)
            {
                used++;
                return value <= int.MaxValue ? (int)value : null;
            }
        }
        return null;
    }
}
