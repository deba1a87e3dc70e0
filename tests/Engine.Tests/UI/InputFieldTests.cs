/*
 * Drives an input field with a simulated click, typed text and key presses, and checks the
 * filtered value, deletion and the end of editing. Typing and key presses are followed by a host
 * step before their effect is checked.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// A limit of 0 lets text of any tested length through. For integers "a-1b-2" becomes "-12":
    /// letters go, and a minus survives only at the front.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.Standard, 0, "ab1 x", "ab1 x")]
    [InlineData(InputField.ContentType.IntegerNumber, 0, "a-1b-2", "-12")]
    [InlineData(InputField.ContentType.Standard, 3, "abcdef", "abc")]
    [InlineData(InputField.ContentType.Alphanumeric, 0, "a b_c9", "abc9")]
    public void TypedTextIsFilteredByContentTypeAndLimit(InputField.ContentType type, int limit, string typed, string expected)
    {
        using var ui = new UIFixture();
        var rt = UIFixture.Rect(ui.Canvas.Transform, "field", Vector2.Zero, new Vector2(300, 40));
        rt.Object.AddComponent<Image>();
        var label = UIFixture.Rect(rt, "label", Vector2.Zero, Vector2.One, new Vector2(.5f), Vector2.Zero, Vector2.Zero).Object.AddComponent<Text>();
        var field = rt.Object.AddComponent<InputField>();
        field.textComponent = label;
        field.contentType = type;
        field.characterLimit = limit;
        string? ended = null;
        field.onEndEdit.AddListener(v => ended = v);

        // The field is 300x40 around the screen's centre, so this point hits it and gives it
        // focus.
        ui.Click(new Vector2(640, 360));
        Assert.True(field.IsFocused);
        ui.Host.Input.Type(typed);
        ui.Host.Step();
        Assert.Equal(expected, field.Value);
        Assert.Equal(expected, label.Value);

        // Backspace takes one character, so "-12" becomes "-1"; the slice below needs a non-empty
        // expected text.
        ui.Host.Input.Press(Key.Backspace);
        ui.Host.Step();
        ui.Host.Input.Release(Key.Backspace);
        ui.Host.Step();
        Assert.Equal(expected[..^1], field.Value);

        ui.Host.Input.Press(Key.Enter);
        ui.Host.Step();
        ui.Host.Input.Release(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(expected[..^1], ended);
    }
}
