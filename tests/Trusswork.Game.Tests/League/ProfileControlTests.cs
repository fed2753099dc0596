/*
 * Checks how a player's name and colour are typed, limited, saved and shown, by driving a headless
 * main scene with taps and keys. Most tests start from OpenProfile, which leaves the profile
 * showing after the league board, then fill in the name input, tap ProfileSave and read the result
 * from ProfileControl, the store or the board. Type assigns the field's text in one go, while
 * TypeKeys sends it through the host's keyboard. Each test makes and disposes a MainScene of its
 * own.
 */
using System.Numerics;
using Trusswork.Engine.UI;
using Trusswork.Game.League;
using Trusswork.Game.Services;
using Trusswork.Game.Tests.Flow;

namespace Trusswork.Game.Tests.League;

public sealed class ProfileControlTests
{
    // The profile opened from the board, as a player reaches it.
    private static MainScene OpenProfile()
    {
        // The counter is one below the level number, so this player is at level 4.
        var main = new MainScene(counter: 3);
        main.Tap("LeagueButtonIcon");
        // The board moves as it opens, so the profile button is tapped only once it has come to
        // rest, or after 5 seconds at the latest.
        main.Host.RunUntil(() => !main.Game.LeaderBoardControl.IsMoving, 5);
        main.Tap("ProfileButton");
        Assert.True(main.IsShown("ProfilePanel"));
        return main;
    }

    /// <summary>
    /// Replaces the whole text instead of adding to it. The field's own limits still apply to text
    /// assigned this way: forty letters come back as sixteen.
    /// </summary>
    private static void Type(MainScene main, string text)
    {
        main.Tap("NameInput");
        var field = main.Object("NameInput").GetComponent<InputField>()!;
        Assert.True(field.IsFocused);
        field.Text = text;
    }

    [Fact]
    public void A_fresh_player_is_called_by_the_translated_default_with_the_first_colour()
    {
        using var main = new MainScene(counter: 3);

        Assert.Equal("You", main.Game.ProfileControl.GetPlayerName());
        Assert.Equal(main.Game.ProfileControl.colors[0], main.Game.ProfileControl.GetColor());
        // The board shows the first letter of the name in use, so the default "You" gives "Y".
        Assert.Equal("Y", main.Game.LeaderBoardControl.proTxt!.Value);
    }

    [Fact]
    public void A_name_in_any_script_and_a_colour_are_saved_and_shown_on_the_board_at_once()
    {
        using var main = OpenProfile();
        Type(main, "Святослав");
        main.Tap("Colour4");
        // Selecting one colour must clear the one before it; index 0 is what a fresh player starts
        // with.
        Assert.True(main.Game.ProfileControl.colorBtns[4].IsSelected);
        Assert.False(main.Game.ProfileControl.colorBtns[0].IsSelected);

        main.Tap("ProfileSave");

        Assert.False(main.IsShown("ProfilePanel"));
        Assert.Equal("Святослав", main.Game.ProfileControl.GetPlayerName());
        Assert.Equal(4, main.Host.Runtime.Store.GetInt(ProfileControl.P_SEL_COL));
        // The board is read without being closed and opened again, so saving itself has to refresh
        // the player's row, initial and colour.
        var board = main.Game.LeaderBoardControl;
        Assert.Equal("Святослав", board.myLbItem!.nameTxt!.Value);
        Assert.Equal("С", board.proTxt!.Value);
        Assert.Equal(main.Game.ProfileControl.colors[4], board.myLbItem.badge!.Color);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void Saving_with_an_empty_name_keeps_the_previous_one(string typed)
    {
        using var main = OpenProfile();
        // A name other than the default is stored first, so that falling back to "You" would fail
        // the test. Refresh brings it into the panel that is already open.
        main.Game.ProfileControl.SaveName("Margot");
        main.Game.ProfileControl.Refresh();
        Type(main, typed);

        main.Tap("ProfileSave");

        Assert.Equal("Margot", main.Game.ProfileControl.GetPlayerName());
    }

    [Fact]
    public void A_very_long_name_is_cut_to_sixteen_letters_by_the_field_and_by_the_store()
    {
        using var main = OpenProfile();
        Type(main, new string('W', 40));
        Assert.Equal(ProfileControl.MAX_NAME_LETTERS, main.Object("NameInput").GetComponent<InputField>()!.Text.Length);

        // However a name arrives, it is kept whole letter by letter: no letter is cut in half.
        main.Game.ProfileControl.SaveName(string.Concat(Enumerable.Repeat("Zoë\U0001F600", 10)));
        // "Zoë" with the emoji is four letters in five chars. Sixteen letters are therefore four
        // whole repeats, 20 chars, where a cut at 16 chars would have left only 13 letters.
        var saved = main.Game.ProfileControl.GetPlayerName();
        Assert.Equal(ProfileControl.MAX_NAME_LETTERS, new System.Globalization.StringInfo(saved).LengthInTextElements);
        Assert.False(char.IsHighSurrogate(saved[^1]));
    }

    [Fact]
    public void The_panel_reopens_on_what_was_saved_not_on_what_was_typed_and_left()
    {
        using var main = OpenProfile();
        Type(main, "Unsaved");
        main.Tap("Colour2");
        // The close control is looked up inside this panel because the league board has a button
        // of the same name.
        var close = main.Object("ProfilePanel").GetComponentsInChildren<Button>(false).First(b => b.SceneObject.Name == "Close");
        var r = close.Rect.GetPixelRect();
        main.Host.Tap(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));

        main.Tap("ProfileButton");

        // Both the text and the colour must be back at the defaults, since neither was saved
        // before closing.
        Assert.Equal("You", main.Object("NameInput").GetComponent<InputField>()!.Text);
        Assert.True(main.Game.ProfileControl.colorBtns[0].IsSelected);
        Assert.Equal("You", main.Game.ProfileControl.GetPlayerName());
    }

    [Fact]
    public void A_stored_colour_beyond_the_table_wraps_instead_of_failing()
    {
        using var main = new MainScene(counter: 3);
        var n = main.Game.ProfileControl.colors.Count;

        // With n colours, n + 1 comes round to index 1 and -1 to the last one. The negative case
        // needs care because the remainder of a negative number in C# is not positive.
        Assert.Equal(main.Game.ProfileControl.colors[1], main.Game.ProfileControl.GetColorByIndex(n + 1));
        Assert.Equal(main.Game.ProfileControl.colors[n - 1], main.Game.ProfileControl.GetColorByIndex(-1));
    }

    // Typed on the keyboard, as a player types into the focused field.
    private static void TypeKeys(MainScene main, string text)
    {
        // Keys add to what the field holds, so callers empty it first. The frame afterwards lets
        // the field take the keys in before it is read.
        main.Tap("NameInput");
        main.Host.Type(text);
        main.Host.Frame();
    }

    /// <summary>
    /// The initial is a whole letter, not a char: the rocket takes two chars, and taking only the
    /// first would leave half of it.
    /// </summary>
    [Theory]
    [InlineData("李小龍", "李")]
    [InlineData("민준🚀", "민")]
    [InlineData("🚀 Ace", "🚀")]
    public void A_name_in_cjk_or_with_an_emoji_is_typed_saved_and_shown_on_the_board(string typed, string initial)
    {
        using var main = OpenProfile();
        var field = main.Object("NameInput").GetComponent<InputField>()!;
        field.Text = "";
        TypeKeys(main, typed);
        Assert.Equal(typed, field.Text);
        Assert.False(field.RefusedHint!.Visible);

        main.Tap("ProfileSave");

        Assert.Equal(typed, main.Game.ProfileControl.GetPlayerName());
        var board = main.Game.LeaderBoardControl;
        Assert.Equal(typed, board.myLbItem!.nameTxt!.Value);
        Assert.Equal(initial, board.proTxt!.Value);
    }

    /// <summary>
    /// Only the refused character is dropped, wherever it stands, and the rest of the typing goes
    /// on. U+10400 takes two chars, and both must go.
    /// </summary>
    [Theory]
    [InlineData("Noa\u05D0", "Noa")]
    [InlineData("\U00010400Bo", "Bo")]
    [InlineData("Ami\u0645", "Ami")]
    public void A_character_that_cannot_be_drawn_is_refused_by_the_name_input_with_a_word_and_the_error_sound(string typed, string kept)
    {
        using var main = OpenProfile();
        var field = main.Object("NameInput").GetComponent<InputField>()!;
        field.Text = "";
        // Counting the sounds played so far limits the later search to those that come with the
        // typing.
        var sounds = main.Host.Audio.Played.Count;

        TypeKeys(main, typed);

        Assert.Equal(kept, field.Text);
        Assert.True(main.IsShown("RefusedHint", "NameInput") && field.RefusedHint!.Visible);
        Assert.Equal("That character can't be shown", field.RefusedHint.Value);
        Assert.Contains(main.Game.SoundControl.errorClip!.Name, main.Host.Audio.Played.Skip(sounds));
        main.Tap("ProfileSave");
        Assert.Equal(kept, main.Game.ProfileControl.GetPlayerName());
    }
}
