/*
 * Exercises UserLevels against a real temporary directory: numbering, saving, listing, deleting
 * and importing. Shipped levels serve as input, and results are checked both through UserLevels
 * and by reading the folder directly. Several tests hook the Placing event, which is raised after
 * a level is written under a temporary name and before it takes its final one, to imitate a crash
 * or a competing save at that moment.
 */
using Trusswork.Game.Content;

namespace Trusswork.Game.Tests.Content;

public sealed class UserLevelsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts with its own
    /// empty directory, which Dispose removes.
    /// </summary>
    private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("trusswork-user-");
    private readonly UserLevels users;

    public UserLevelsTests() => users = new UserLevels(data.FullName, ShippedLevels.Set.Templates);

    public void Dispose() => data.Delete(true);

    /// <summary>
    /// Takes the level number, counted from 1; this works because the main list is sorted by number
    /// without gaps.
    /// </summary>
    private static LevelDefinition Shipped(int number) => ShippedLevels.Set.Main[number - 1];

    private string FileOf(int number) => Path.Combine(data.FullName, "levels", "user", $"{number:00}.json");

    /// <summary>
    /// Lists every entry, directories and temporary files included, so a leftover from a save shows
    /// up. A folder that does not exist yet counts as empty.
    /// </summary>
    private string[] FolderFiles() =>
        Directory.Exists(users.FolderPath) ? [.. Directory.GetFileSystemEntries(users.FolderPath).Select(Path.GetFileName).Order()!] : [];

    [Fact]
    public void Levels_are_numbered_from_01_on_the_lowest_free_number_and_a_damaged_file_keeps_its_own()
    {
        Assert.Equal([1, 2, 3], new[] { 3, 4, 6 }.Select(n => users.Add(Shipped(n)).Number));
        Assert.True(users.Delete(2));
        File.WriteAllText(FileOf(4), "{ not a level");

        // After the deletion 1 and 3 are in use and the damaged file holds 4, so the three new
        // levels get 2, 5 and 6. ToList makes the saves happen here, before the folder is
        // inspected.
        var numbers = new[] { 7, 8, 9 }.Select(n => users.Add(Shipped(n)).Number).ToList();

        Assert.Equal([2, 5, 6], numbers);
        Assert.Equal(["01.json", "02.json", "03.json", "04.json", "05.json", "06.json"], FolderFiles());
        Assert.Equal(Shipped(7).Name, users.Load(2)!.Name);
    }

    [Fact]
    public void A_saved_level_reads_back_as_the_same_level_under_its_own_number_and_file()
    {
        var level = ShippedLevels.ById("famous/02");

        var saved = users.Add(level);
        var loaded = users.Load(1)!;

        Assert.Equal((LevelKind.User, 1, "levels/user/01.json"), (saved.Kind, saved.Number, saved.Source));
        LevelFields.AssertEqual(saved, loaded);
        // Source, Kind and Number are left out because saving replaces them; everything else must
        // survive the round trip.
        LevelFields.AssertEqual(level, loaded, nameof(LevelDefinition.Source), nameof(LevelDefinition.Kind), nameof(LevelDefinition.Number));
        Assert.Equal(LevelWriter.Write(level with { Number = 1 }), File.ReadAllText(FileOf(1)));
    }

    /// <summary>
    /// The first text only labels the case in a failure; the second is the file's whole content.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "not JSON", "{ \"number\": 2," },
        { "empty", "" },
        { "an unknown field", LevelWriter.Write(Shipped(3)).Replace("\"name\"", "\"nmae\"") },
        { "a beam to nowhere", LevelWriter.Write(Shipped(3)).Replace("\"to\": \"N2\"", "\"to\": \"N99\"") },
        { "no objects", LevelWriter.Write(Shipped(3) with { Objects = [] }) },
        { "binary", "\u0000\u0001\u00ff" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_reported_with_the_loaders_message_and_left_out_of_the_list(string kind, string text)
    {
        users.Add(Shipped(1));
        File.WriteAllText(FileOf(2), text);
        // The damaged file already holds number 2, so this level becomes 3 and the listing has a
        // good level on either side of the bad one.
        users.Add(Shipped(4));
        // The expected faults come from the loader itself, so the test follows its wording instead
        // of repeating it.
        var expected = Assert.Throws<LevelFileException>(() =>
            LevelLoader.Parse(text, "levels/user/02.json", LevelKind.User, ShippedLevels.Set.Templates)).Faults;

        var listing = users.List();

        Assert.Equal([1, 3], listing.Levels.Select(l => l.Number));
        Assert.Equal(expected, listing.Faults);
        Assert.Equal(expected, Assert.Throws<LevelFileException>(() => users.Load(2)).Faults);
        Assert.True(listing.Faults.Count > 0, kind);
    }

    [Fact]
    public void A_file_larger_than_a_level_file_may_be_is_refused_unread()
    {
        Directory.CreateDirectory(users.FolderPath);
        // Each space is one byte in UTF-8, so the file is exactly one byte over the limit.
        File.WriteAllText(FileOf(1), new string(' ', LevelLoader.MaxFileBytes + 1));

        var fault = Assert.Single(users.List().Faults);

        Assert.Equal(new LevelFault("levels/user/01.json", "$", $"{LevelLoader.MaxFileBytes + 1} bytes; a content file may hold at most {LevelLoader.MaxFileBytes}"), fault);
    }

    [Fact]
    public void A_level_the_loader_refuses_is_not_saved_and_nothing_is_written()
    {
        var level = Shipped(3);
        // Removes a point that beams still refer to, which leaves a dangling id for the loader to
        // refuse.
        var broken = level with { Points = [.. level.Points.Where(p => p.Id != "B")] };

        var e = Assert.Throws<LevelFileException>(() => users.Add(broken));

        Assert.Equal(users.Check(broken), e.Faults);
        // The fault names the file the level would have become, although that file is never
        // created.
        Assert.Contains(e.Faults, f => f.File == "levels/user/01.json" && f.Message == "unknown point id 'B'");
        Assert.Empty(FolderFiles());
        Assert.Empty(users.Check(level));
    }

    [Fact]
    public void Only_the_names_the_game_writes_are_user_levels()
    {
        users.Add(Shipped(1));
        Directory.CreateDirectory(Path.Combine(users.FolderPath, "05.json"));
        // A name counts only if it is exactly what the game writes for its number: "1.json" and
        // "001.json" both read as 1, but 1 is written "01.json". The directory above has a proper
        // name and still is not a level.
        foreach (var name in new[] { "1.json", "001.json", "+3.json", "03.json.bak", "notes.json", "1000.json", "00.json" })
            File.WriteAllText(Path.Combine(users.FolderPath, name), "{}");

        Assert.Equal([1], users.Numbers());
        Assert.Empty(users.List().Faults);
        Assert.Equal(2, users.Add(Shipped(2)).Number);
    }

    [Fact]
    public void Deleting_removes_the_level_and_frees_its_number()
    {
        users.Add(Shipped(1));
        users.Add(Shipped(2));

        Assert.True(users.Delete(1));
        // Deleting a number without a file returns false and does not throw, whether or not it was
        // ever used.
        Assert.False(users.Delete(1));
        Assert.False(users.Delete(9));

        Assert.Null(users.Load(1));
        Assert.Equal([2], users.List().Levels.Select(l => l.Number));
        Assert.Equal(1, users.Add(Shipped(3)).Number);
    }

    [Fact]
    public void A_save_stopped_before_its_file_takes_the_levels_name_leaves_the_previous_version_whole()
    {
        users.Add(Shipped(3));
        var before = File.ReadAllText(FileOf(1));
        // Throwing from the handler stops the save at the last moment before the final name is
        // taken.
        users.Placing += _ => throw new IOException("the game was killed here");

        Assert.Throws<IOException>(() => users.Save(1, Shipped(4)));
        Assert.Throws<IOException>(() => users.Add(Shipped(6)));

        Assert.Equal(before, File.ReadAllText(FileOf(1)));
        // Only the old level remains, so both failed saves also removed their temporary files.
        Assert.Equal(["01.json"], FolderFiles());
        Assert.Equal([Shipped(3).Name], users.List().Levels.Select(l => l.Name));
    }

    [Fact]
    public void A_temporary_file_a_killed_save_left_behind_is_neither_listed_nor_numbered()
    {
        // What a game killed between the write and the rename leaves: the whole level under a temporary name.
        string? temp = null;
        // Copies the temporary file aside, because the running save goes on to use up its own. The
        // handler then removes itself, so the later Add in this test leaves no second copy.
        void Leave(string path)
        {
            temp = Path.Combine(Path.GetDirectoryName(path)!, $".01.json.{new string('0', 32)}.tmp");
            File.Copy(path, temp);
            users.Placing -= Leave;
        }
        users.Placing += Leave;
        users.Add(Shipped(3));
        // With the finished file gone, only the temporary copy remains, as after a kill.
        File.Delete(FileOf(1));

        Assert.True(File.Exists(temp));
        Assert.Empty(users.Numbers());
        Assert.Empty(users.List().Faults);
        Assert.Equal(1, users.Add(Shipped(4)).Number);
    }

    [Fact]
    public void A_number_taken_by_another_save_meanwhile_is_not_overwritten_the_next_free_one_is_used()
    {
        var other = LevelWriter.Write(Shipped(8) with { Number = 1 });
        // Plays another save that takes number 1 after Add has chosen it. The handler runs again
        // when Add tries the next number, and the check keeps it from writing the file twice.
        users.Placing += _ =>
        {
            if (!File.Exists(FileOf(1)))
                File.WriteAllText(FileOf(1), other);
        };

        var saved = users.Add(Shipped(3));

        Assert.Equal(2, saved.Number);
        Assert.Equal(other, File.ReadAllText(FileOf(1)));
        Assert.Equal(Shipped(3).Name, users.Load(2)!.Name);
    }

    [Fact]
    public void Saving_again_under_a_number_replaces_that_level()
    {
        users.Add(Shipped(3));

        var saved = users.Save(1, Shipped(4) with { Name = "Edited" });

        Assert.Equal("Edited", users.Load(1)!.Name);
        Assert.Equal(1, saved.Number);
        Assert.Single(users.Numbers());
    }

    [Fact]
    public void A_full_folder_refuses_another_level_with_a_reason()
    {
        Directory.CreateDirectory(users.FolderPath);
        // Empty files are enough, since a damaged file keeps its number too.
        for (var n = 1; n <= UserLevels.MAX_NUMBER; n++)
            File.WriteAllText(FileOf(n), "");

        var e = Assert.Throws<IOException>(() => users.Add(Shipped(3)));

        Assert.Equal($"levels/user holds {UserLevels.MAX_NUMBER} levels, as many as it can; delete one to make room", e.Message);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(UserLevels.MAX_NUMBER + 1)]
    [InlineData(int.MinValue)]
    public void A_number_outside_the_list_never_becomes_a_path(int number)
    {
        // Valid numbers run from 1 to MAX_NUMBER; each entry point that takes a number must refuse
        // the rest before touching the disk.
        Assert.Throws<ArgumentOutOfRangeException>(() => users.Load(number));
        Assert.Throws<ArgumentOutOfRangeException>(() => users.Save(number, Shipped(3)));
        Assert.Throws<ArgumentOutOfRangeException>(() => users.Delete(number));
        Assert.Throws<ArgumentOutOfRangeException>(() => UserLevels.FileOf(number));
        Assert.Empty(FolderFiles());
    }

    [Fact]
    public void An_imported_code_becomes_the_next_user_level_written_as_the_writer_writes_it()
    {
        var level = ShippedLevels.ById("main/03");
        users.Add(Shipped(1));

        var saved = users.Import(LevelCode.Encode(level));

        Assert.Equal("user/02", LevelIds.Of(saved));
        LevelFields.AssertEqual(level, users.Load(2)!, nameof(LevelDefinition.Source), nameof(LevelDefinition.Kind), nameof(LevelDefinition.Number));
        Assert.Equal(LevelWriter.Write(level with { Number = 2 }), File.ReadAllText(FileOf(2)));
    }

    [Theory]
    [InlineData("TW1:")]
    [InlineData("TW2:AAAA")]
    [InlineData("hello")]
    public void A_refused_code_writes_nothing(string code)
    {
        Assert.Throws<LevelCodeException>(() => users.Import(code));
        // A real code with its last two characters cut off must be refused as well.
        Assert.Throws<LevelCodeException>(() => users.Import(LevelCode.Encode(Shipped(3))[..^2]));

        // Stricter than an empty folder: the code is refused before the folder is even created.
        Assert.False(Directory.Exists(users.FolderPath));
    }
}
