/*
 * Checks that DataManager writes a level's structure to SaveData.json and reads it back, and that
 * it answers null when the file is missing, damaged or too large. Each test works in a temporary
 * folder of its own, deleted with its contents afterwards. Damaged states are made by writing
 * files past the DataManager and then loading through it.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Game.Services;

namespace Trusswork.Game.Tests.Services;

public sealed class DataManagerTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("trusswork-save-").FullName;

    public void Dispose()
    {
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The first beam ends where the second starts, at anchor 3. The fractions used have exact
    /// binary values, so both the comparison and the expected text hold without rounding.
    /// </summary>
    private static LevelData Sample(int level = 7) => new(level,
        [
            new BeamData(12, 13, 0, 3, VectorData.From(new Vector3(-1, 0.5f, 0)), VectorData.From(new Vector3(0.25f, 1, 0)), 1),
            new BeamData(14, 15, 3, 5, VectorData.From(new Vector3(0.25f, 1, 0)), VectorData.From(new Vector3(1.5f, 0.5f, 0)), 0),
        ],
        VectorData.From(new Vector3(0, 4, -12)));

    [Fact]
    public void A_saved_structure_reads_back_equal_and_in_the_documented_layout()
    {
        var dm = new DataManager(dir);
        dm.Save(Sample());
        var back = dm.LoadBeamDatas();
        Assert.NotNull(back);
        Assert.Equal(7, back.level);
        // The beams are compared item by item; comparing the two LevelData as wholes could fail on
        // two separate lists with equal contents.
        Assert.Equal(Sample().pointDatas, back.pointDatas);
        Assert.Equal(new VectorData(0, 4, -12), back.cameraPos);

        var text = File.ReadAllText(Path.Combine(dir, "SaveData.json"));
        // Fixes the names, their order and the number format in the file. A renamed field would
        // still survive a save and load by the same code, but not this check.
        Assert.StartsWith("{\"level\":7,\"pointDatas\":[{\"startIndex\":12,\"endIndex\":13,\"startPointAnchorIndex\":0,\"endPointAnchorIndex\":3,\"startPointPos\":{\"x\":-1,\"y\":0.5,\"z\":0}", text);
        Assert.EndsWith("\"cameraPos\":{\"x\":0,\"y\":4,\"z\":-12}}", text);
    }

    /// <summary>
    /// The rows are an empty file, one cut off midway, text that is not JSON, a wrong type, a
    /// missing beam list and an array in place of the object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"level\":7,\"pointDatas\":[{\"startIndex\":12,")]
    [InlineData("not json")]
    [InlineData("{\"level\":\"seven\"}")]
    [InlineData("{\"level\":7}")]
    [InlineData("[]")]
    public void A_torn_or_foreign_file_yields_nothing(string content)
    {
        File.WriteAllText(Path.Combine(dir, "SaveData.json"), content);
        Assert.Null(new DataManager(dir).LoadBeamDatas());
    }

    [Fact]
    public void A_file_past_its_size_limit_is_ignored_unread()
    {
        // Each record is 16 characters plus a comma, so MAX_FILE_BYTES / 10 of them come to about
        // 1.7 times the limit. The text is complete JSON with both a level and a beam list.
        var records = string.Join(",", Enumerable.Repeat("{\"startIndex\":1}", DataManager.MAX_FILE_BYTES / 10));
        File.WriteAllText(Path.Combine(dir, "SaveData.json"), $"{{\"level\":7,\"pointDatas\":[{records}]}}");

        Assert.Null(new DataManager(dir).LoadBeamDatas());
    }

    [Fact]
    public void No_file_yields_nothing()
    {
        Assert.Null(new DataManager(dir).LoadBeamDatas());
    }

    [Fact]
    public void A_save_replaces_the_previous_file_whole_and_leaves_no_temporary_file()
    {
        var dm = new DataManager(dir);
        dm.Save(Sample(7));
        // The second save is the shorter one, so leftovers of the first would show. A structure
        // without beams must load as an empty list, not as null.
        dm.Save(Sample(8) with { pointDatas = [] });
        Assert.Equal(8, dm.LoadBeamDatas()!.level);
        Assert.Empty(dm.LoadBeamDatas()!.pointDatas);
        Assert.Equal(["SaveData.json"], Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_crash_before_the_rename_leaves_the_previous_file_readable()
    {
        var dm = new DataManager(dir);
        dm.Save(Sample(7));
        // What a process killed mid-write leaves behind: a half-written temporary file.
        File.WriteAllText(dm.FilePath + ".tmp", "{\"level\":8,\"pointD");
        Assert.Equal(7, dm.LoadBeamDatas()!.level);
        // The next save also has to get past the leftover temporary file.
        dm.Save(Sample(9));
        Assert.Equal(9, dm.LoadBeamDatas()!.level);
    }
}
