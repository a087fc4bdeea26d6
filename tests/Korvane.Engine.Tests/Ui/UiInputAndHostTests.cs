using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Ui;

public class UiInputAndHostTests
{
    private static UiInput Field(UiRoot root)
    {
        var bg = Ui.Sprite(root.Node, "Field", Vector3.Zero, 400, 80);
        bg.Node.AddComponent<UiCollider>();
        var label = new SceneNode("Text", bg.Node).AddComponent<UiLabel>();
        var input = bg.Node.AddComponent<UiInput>();
        input.Label = label;
        return input;
    }

    [Theory]
    [InlineData(InputValidation.None, 0, "ab 1-2", "ab 1-2")]
    [InlineData(InputValidation.None, 3, "abcdef", "abc")]
    [InlineData(InputValidation.Integer, 0, "-1a2-3", "-123")]
    [InlineData(InputValidation.Alphanumeric, 4, "a_b c12", "abc1")]
    [InlineData(InputValidation.None, 0, "abc\bd", "abd")]
    // A whole burst typed inside one frame is taken that frame.
    [InlineData(InputValidation.None, 0, "Hello world the quick brown fox jumps over the lazy dog 0123456789", "Hello world the quick brown fox jumps over the lazy dog 0123456789")]
    public void Typed_text_honours_the_limit_and_validation(InputValidation v, int limit, string typed, string expected)
    {
        using var host = HeadlessHost.Start();
        var input = Field(Ui.Root());
        input.Validation = v; input.CharacterLimit = limit;
        host.Step();
        host.TapOn(input.Node);
        Assert.True(input.IsSelected);
        host.Type(typed);
        host.Step(2);
        Assert.Equal(expected, input.Value);
    }

    [Theory]
    [InlineData(true, "Hello world", "Hello world")]
    [InlineData(true, "\bBo", "Bo")]                       // a Backspace clears the prompt, then typing goes on
    [InlineData(false, "Hi", "Tap to set a nameHi")]
    public void A_field_selected_on_its_prompt_replaces_the_prompt_with_what_is_typed(bool replace, string typed, string expected)
    {
        using var host = HeadlessHost.Start();
        var input = Field(Ui.Root());
        input.CharacterLimit = 22;
        input.Value = input.DefaultText = "Tap to set a name";
        input.ReplaceDefaultOnType = replace;
        host.Step();
        host.TapOn(input.Node);
        host.Type(typed);
        host.Step(2);
        Assert.Equal(expected, input.Value);
        host.Type("!");                                       // only the first character replaces
        host.Step();
        Assert.Equal(expected + "!", input.Value);
    }

    // Ctrl+A selects the whole text: the next character typed, or a Backspace, takes its place; an A without Ctrl is a letter.
    [Theory]
    [InlineData(Key.LeftControl, "New", "New")]
    [InlineData(Key.RightControl, "\bX", "X")]
    [InlineData(Key.None, "a", "Old campa")]
    public void Ctrl_a_selects_all_and_what_is_typed_next_replaces_it(Key modifier, string typed, string expected)
    {
        using var host = HeadlessHost.Start();
        var input = Field(Ui.Root());
        input.Value = "Old camp";
        host.Step();
        host.TapOn(input.Node);
        if (modifier != Key.None) host.Press(modifier);
        host.Press(Key.A);
        host.Step();
        host.Release(Key.A);
        if (modifier != Key.None) host.Release(modifier);
        host.Step();
        Assert.Equal(modifier != Key.None, input.AllSelected);
        Assert.Equal(modifier != Key.None ? input.SelectedAllColor : input.ActiveColor, input.Label!.Color);
        host.Type(typed);
        host.Step(2);
        Assert.Equal(expected, input.Value);
        Assert.False(input.AllSelected);
        host.Type("!");                                       // the rest is typed on as usual
        host.Step();
        Assert.Equal(expected + "!", input.Value);
    }

    // Editing keys typed in one burst with the letters are replayed in the order pressed, at the caret.
    [Theory]
    [InlineData("Old camp", "\u0001\bhello\b\bp!\u001eX", "Xhelp!", "X|help!")]
    [InlineData("abc", "\u001c\u001cZ", "aZbc", "aZ|bc")]                       // Left twice, then a letter at the caret
    [InlineData("abc", "\u001e\u007f\u001f\b", "b", "b|")]                      // Home, Delete, End, Backspace
    [InlineData("abcd", "\u001c\u0011\u0011x", "axd", "ax|d")]                   // Shift+Left twice selects "bc"; x replaces it
    [InlineData("ab cd", " e", "ab cd e", "ab cd e|")]                            // a space is a character like any other
    [InlineData("abcd", "\u001c\u0013", "abcd", "|[abc]d")]                      // Shift+Home selects back to the start
    [InlineData("a\U0001F600b", "\u001c\b", "ab", "a|b")]                       // Backspace takes a whole emoji
    public void A_burst_of_keys_edits_at_the_caret_in_order(string start, string typed, string expected, string shown)
    {
        using var host = HeadlessHost.Start();
        var input = Field(Ui.Root());
        input.Value = start;
        host.Step();
        host.TapOn(input.Node);
        host.Type(typed);
        host.Step();
        Assert.Equal(expected, input.Value);
        Assert.Equal(shown, input.Label!.Text);
    }

    [Fact]
    public void Copy_cut_and_paste_go_through_the_clipboard_within_the_limit()
    {
        using var host = HeadlessHost.Start();
        var input = Field(Ui.Root());
        input.CharacterLimit = 8;
        input.Value = "camp";
        host.Step();
        host.TapOn(input.Node);
        host.Type("\u0001\u0003\u001f\u0016");                   // select all, copy, End, paste
        host.Step();
        Assert.Equal("campcamp", input.Value);
        Assert.Equal("camp", Clipboard.Text);
        host.Type("\u0013\u0018");                                // Shift+Home, cut
        host.Step();
        Assert.Equal("", input.Value);
        Assert.Equal("campcamp", Clipboard.Text);
        Clipboard.Text = "two\nlines and more";                   // one line: the break is dropped, the rest cut at the limit
        host.Type("\u0016");
        host.Step();
        Assert.Equal("twolines", input.Value);
    }

    // Without a backend that types them, the editing keys come from the frame's key presses.
    [Theory]
    [InlineData(Key.Home, Key.None, "X", "Xabc")]
    [InlineData(Key.Left, Key.None, "X", "abXc")]
    [InlineData(Key.Delete, Key.None, "X", "abcX")]                 // Delete at the end takes nothing
    [InlineData(Key.Home, Key.LeftShift, "X", "X")]
    [InlineData(Key.V, Key.LeftControl, "", "abcpaste")]
    public void Editing_keys_pressed_without_typed_ones_still_edit(Key key, Key modifier, string typed, string expected)
    {
        using var host = HeadlessHost.Start();
        var input = Field(Ui.Root());
        input.Value = "abc";
        Clipboard.Text = "paste";
        host.Step();
        host.TapOn(input.Node);
        if (modifier != Key.None) host.Press(modifier);
        host.Press(key);
        host.Step();
        host.Release(key);
        if (modifier != Key.None) host.Release(modifier);
        host.Step();
        host.Type(typed);
        host.Step(2);
        Assert.Equal(expected, input.Value);
    }

    [Fact]
    public void Enter_submits_once_and_custom_validation_can_reject()
    {
        using var host = HeadlessHost.Start();
        var input = Field(Ui.Root());
        input.OnValidate = (_, _, c) => c == 'x' ? '\0' : char.ToUpperInvariant(c);
        var submitted = new List<string>();
        input.OnSubmit.Add(() => submitted.Add(UiInput.Current!.Value));
        host.Step();
        input.IsSelected = true;
        host.Type("axb");
        host.Step();
        Assert.Equal("AB", input.Value);
        Assert.Equal("AB|", input.Label!.Text);
        host.Press(Key.Enter);
        host.Step();
        host.Release(Key.Enter);
        host.Step(2);
        Assert.Equal(["AB"], submitted);
        Assert.False(input.IsSelected);
        host.Type("[ff0000]z");
        host.Step();
        Assert.Equal("AB", input.Value);   // not selected: typing goes nowhere
    }

    [Fact]
    public void A_sprite_host_draws_world_sprites_in_the_panel_clip_in_front_of_its_background()
    {
        using var host = HeadlessHost.Start();
        Ui.MainCamera();
        var root = Ui.Root();
        var node = new SceneNode("Scroll", root.Node);
        var panel = node.AddComponent<UiPanel>();
        panel.Clipping = UiClipping.Rect;
        panel.BaseClipRegion = new Vector4(0, 0, 300, 300);
        // The host comes first in the hierarchy: its +1 offset still puts it in front of same-depth widgets.
        var hostWidget = new SceneNode("Host", node).AddComponent<UiSpriteHost>();
        hostWidget.Width = 200; hostWidget.Height = 200;
        var background = Ui.Sprite(node, "Background", Vector3.Zero, 300, 300);
        var boardObject = new SceneNode("BoardObject", hostWidget.Node);
        var sr = boardObject.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprites.White;   // 4 px at 4 pixels per unit: one world unit
        host.Step(2);

        var items = host.Frame.Items.ToList();
        int bg = items.FindIndex(i => i.Source == background.Node);
        int obj = items.FindIndex(i => i.Source == boardObject);
        Assert.True(bg >= 0 && obj > bg, $"background at {bg}, object at {obj}");
        Assert.Single(items, i => i.Source == boardObject);   // the world camera no longer draws it
        Assert.Equal(panel.ScreenClip(root.UiCamera!), items[obj].Clip);
        // Fitted to the 200-unit widget: 100 px on a 720 px screen.
        Assert.Equal(100, items[obj].ScreenRect.Width, 1);
    }

    private sealed class SeenCount : IRendererSeenListener
    {
        public int Told;
        public void OnRendererSeen(Renderer renderer) => Told++;
    }

    [Fact]
    public void A_renderer_waiting_to_be_seen_is_told_when_a_sprite_host_takes_it_over()
    {
        using var host = HeadlessHost.Start();
        Ui.MainCamera();
        var root = Ui.Root();
        var node = new SceneNode("Scroll", root.Node);
        node.AddComponent<UiPanel>();
        var holder = new SceneNode("Holder", node);
        var sr = new SceneNode("BoardObject", holder) { Position = new Vector3(5000, 0, 0) }.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprites.White;
        host.Step(2);
        var seen = new SeenCount();
        sr.TellWhenSeen(seen);
        var hostWidget = holder.AddComponent<UiSpriteHost>();
        hostWidget.Width = 200; hostWidget.Height = 200;
        host.Step(2);
        Assert.Equal(1, seen.Told);
        Assert.True(sr.IsVisible);
    }
}
