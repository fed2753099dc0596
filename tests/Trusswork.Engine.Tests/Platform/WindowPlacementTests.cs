/*
 * Checks the two halves of WindowPlacement: fitting a remembered window rectangle to the monitors
 * present, and keeping that rectangle as text in a key-value store. The fitting cases come from a
 * table whose first column becomes the failure message. The storage cases write raw text, read it
 * back and, if it is readable, write it out again.
 */
using Trusswork.Engine.Platform;
using Trusswork.Engine.Storage;

namespace Trusswork.Engine.Tests.Platform;

public sealed class WindowPlacementTests
{
    private static readonly ScreenRect Laptop = new(0, 0, 1920, 1080);
    /// <summary>
    /// Starts where the laptop's screen ends and 200 higher, so a negative y can be a valid place.
    /// </summary>
    private static readonly ScreenRect RightOfIt = new(1920, -200, 1280, 1024);

    /// <summary>
    /// Each row holds the reason, the kept window, the monitors and the expected result. Off the
    /// right edge: 1920 - 540 = 1380. Centred: (1920 - 540) / 2 = 690. Overlap: a window from 1800
    /// to 2340 has 120 of its width on the laptop and 420 on the other monitor, so it moves there.
    /// </summary>
    public static TheoryData<string, ScreenRect, ScreenRect[], ScreenRect> Fits() => new()
    {
        { "a window wholly on its monitor stays as it was", new(100, 100, 540, 960), [Laptop, RightOfIt], new(100, 100, 540, 960) },
        { "on the second monitor it stays there", new(2100, -150, 540, 960), [Laptop, RightOfIt], new(2100, -150, 540, 960) },
        { "half off the right edge comes back whole", new(1700, 100, 540, 960), [Laptop], new(1380, 100, 540, 960) },
        { "above the top keeps its title bar on the screen", new(50, -400, 540, 600), [Laptop], new(50, WindowPlacement.TITLE_BAR, 540, 600) },
        { "its monitor unplugged, it sits in the middle of the first", new(2100, 0, 540, 960), [Laptop], new(690, 76, 540, 960) },
        { "larger than its monitor, it shrinks to the monitor", new(0, 0, 4000, 3000), [Laptop], new(0, WindowPlacement.TITLE_BAR, 1920, 1080 - WindowPlacement.TITLE_BAR) },
        { "smaller than usable, it grows to the least usable size", new(10, 40, 50, 30), [Laptop], new(10, 40, 270, 480) },
        { "the monitor it overlaps most wins", new(1800, 100, 540, 500), [Laptop, RightOfIt], new(1920, 100, 540, 500) },
        { "no monitor reported: only the least size is kept", new(-9000, 5, 100, 100), [], new(-9000, 5, 270, 480) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_kept_window_is_fitted_to_the_monitors_there_are_now(string why, ScreenRect kept, ScreenRect[] monitors, ScreenRect fitted)
    {
        // 270 and 480 are the least usable width and height that the undersized rows grow to.
        var got = WindowPlacement.Fit(kept, monitors, 270, 480);
        Assert.True(fitted == got, $"{why}: {got}");
    }

    /// <summary>
    /// A readable value has five numbers parted by spaces, and the last is 0 or 1. Negative
    /// positions are fine; a missing number, a zero width, another last number or letters make the
    /// whole value unreadable.
    /// </summary>
    [Theory]
    [InlineData("100 200 540 960 1", true)]
    [InlineData("-1600 30 800 600 0", true)]
    [InlineData("", false)]
    [InlineData("100 200 540 960", false)]
    [InlineData("100 200 0 960 0", false)]
    [InlineData("100 200 540 960 2", false)]
    [InlineData("a b c d e", false)]
    public void The_place_is_kept_under_one_key_and_a_damaged_value_reads_as_none(string stored, bool readable)
    {
        var dir = Directory.CreateTempSubdirectory("trusswork-window-").FullName;
        try
        {
            // Declared inside the try block, so the store is closed before the finally block
            // deletes its directory, also on the early return.
            using var store = KeyValueStore.Open(Path.Combine(dir, "t.db"));
            store.SetString(WindowPlacement.KEY, stored);
            var read = WindowPlacement.Read(store);
            Assert.Equal(readable, read != null);
            if (read == null)
                return;
            // Writing back what was read must give the same text, which ties the two formats
            // together.
            read.Write(store);
            Assert.Equal(stored, store.GetString(WindowPlacement.KEY));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
