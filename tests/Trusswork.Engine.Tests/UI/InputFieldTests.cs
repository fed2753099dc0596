/*
 * Covers text entry in an input field limited to eight characters. The constructor records ended
 * edits and text changes in two lists, which start empty for each test because xUnit creates a new
 * instance. Tests focus the field by a tap or by Focus, send characters or keys through the scene,
 * and compare the text with those lists. Typed characters and key presses take effect in a frame,
 * which Type runs itself but PressKey leaves to the test.
 */
using System.Numerics;
using Trusswork.Engine.Input;
using Trusswork.Engine.UI;

namespace Trusswork.Engine.Tests.UI;

public sealed class InputFieldTests : IDisposable
{
    private readonly UiTestScene ui = new();
    private readonly InputField field;
    private readonly List<string> ended = [];
    private readonly List<string> changed = [];

    public InputFieldTests()
    {
        field = UiFactory.InputField(ui.Canvas, "Your name", characterLimit: 8);
        field.OnEndEdit += ended.Add;
        field.OnValueChanged += changed.Add;
        ui.Host.Frame();
    }

    public void Dispose() => ui.Dispose();

    [Fact]
    public void Typing_goes_nowhere_until_the_field_is_tapped()
    {
        // This typing happens without focus, and the later result shows that the characters are
        // dropped, not saved up for the first focus.
        ui.Type("abc");
        Assert.Equal("", field.Text);
        ui.Host.Tap(ui.PxCenter(field.Rect));
        Assert.True(field.IsFocused);
        ui.Type("Анна");
        Assert.Equal("Анна", field.Text);
        Assert.Equal("Анна", field.TextComponent!.Value);
        Assert.False(field.PlaceholderComponent!.Visible);
    }

    [Fact]
    public void The_character_limit_drops_what_does_not_fit()
    {
        field.Focus();
        ui.Type("Théodore the third");
        // The name is exactly eight characters long, so the rest of the phrase falls away, and so
        // does one more letter typed into the full field.
        Assert.Equal("Théodore", field.Text);
        ui.Type("x");
        Assert.Equal("Théodore", field.Text);
    }

    [Fact]
    public void Backspace_removes_the_last_character_and_an_empty_field_shows_its_placeholder()
    {
        field.Focus();
        ui.Type("Jo");
        ui.Host.PressKey(Key.Backspace);
        ui.Host.Frame();
        Assert.Equal("J", field.Text);
        ui.Host.PressKey(Key.Backspace);
        ui.Host.Frame();
        // A third Backspace meets an empty field. It must raise no change, hence three entries
        // below; the two letters typed in one frame count as a single change.
        ui.Host.PressKey(Key.Backspace);
        ui.Host.Frame();
        Assert.Equal("", field.Text);
        Assert.True(field.PlaceholderComponent!.Visible);
        Assert.Equal(["Jo", "J", ""], changed);
    }

    [Fact]
    public void Enter_ends_the_edit_once_with_the_text()
    {
        field.Focus();
        ui.Type("Igor");
        ui.Host.PressKey(Key.Enter);
        ui.Host.Frame();
        // Extra frames would reveal an edit that ends again after Enter has been handled.
        ui.Host.Frames(2);
        Assert.False(field.IsFocused);
        Assert.Equal(["Igor"], ended);
        ui.Type("zz");
        Assert.Equal("Igor", field.Text);
    }

    [Fact]
    public void A_tap_elsewhere_ends_the_edit()
    {
        field.Focus();
        ui.Type("Ann");
        ui.Host.Tap(ui.Px(540, 100));
        Assert.False(field.IsFocused);
        Assert.Equal(["Ann"], ended);
    }

    [Fact]
    public void Control_characters_are_not_typed_and_text_set_in_code_obeys_the_limit()
    {
        field.Focus();
        ui.Type("a\tb\u0007");
        Assert.Equal("ab", field.Text);
        field.Text = "far too long a name";
        // The cut leaves exactly eight characters, the trailing space included, so nothing is
        // trimmed.
        Assert.Equal("far too ", field.Text);
    }

    [Fact]
    public void A_field_that_is_not_interactable_cannot_be_focused()
    {
        field.Interactable = false;
        ui.Host.Tap(ui.PxCenter(field.Rect));
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Hiding_the_field_ends_its_edit()
    {
        field.Focus();
        ui.Type("Bo");
        field.SceneObject.SetActive(false);
        // No frame runs after hiding, so the edit must end and the focus must clear inside the
        // deactivation itself.
        Assert.Equal(["Bo"], ended);
        Assert.Null(ui.Events.Focused);
    }

    [Fact]
    public void A_character_no_font_draws_is_refused_and_the_hint_says_so_for_a_moment()
    {
        var named = UiFactory.InputField(ui.Canvas, "Your name", 16, "Named", refusedHint: "That character can't be shown");
        var refused = new List<string>();
        named.OnRefused += refused.Add;
        ui.Host.Frame();
        named.Focus();

        ui.Type("Ann\u05D0a");

        Assert.Equal("Anna", named.Text);
        // The listener receives the whole typed batch, not only the refused character, while the
        // field keeps the letters around it.
        Assert.Equal(["Ann\u05D0a"], refused);
        Assert.True(named.RefusedHint!.Visible);
        // Checked 0.2 seconds before the hint's time is up, then 0.1 seconds after it, since 0.3 -
        // 0.2 = 0.1.
        ui.Host.Seconds(InputField.HINT_SECONDS - 0.2);
        Assert.True(named.RefusedHint.Visible);
        ui.Host.Seconds(0.3);
        Assert.False(named.RefusedHint.Visible);

        // Text set by the game is shown as it is stored.
        named.Text = "\u05D0";
        Assert.Equal("\u05D0", named.Text);
    }
}
