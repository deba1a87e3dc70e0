/*
 * Edits a string one frame at a time while the field is focused. A left click or a submit focuses
 * it through ActivateInputField, and OnUpdateSelected then turns keys and typed characters into
 * calls to Edit. Edit and the Value setter both end in SetText, which stores the text, keeps the
 * caret inside it, refreshes the label and raises onValueChanged. Accepts filters typed characters
 * only; text set from code is just cut to the limit. Enter or losing the selection ends the edit
 * through DeactivateInputField.
 */
using System.Text;
using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A one-line (or multi-line) text entry: selected by a click, it takes the frame's typed text, Backspace
/// and Delete, moves its caret with the arrow keys, Home and End, and ends on Enter (or on losing the
/// selection). The character limit and content type filter what is typed.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler, ISubmitHandler
{
    public enum ContentType { Standard = 0, IntegerNumber = 1, DecimalNumber = 2, Alphanumeric = 3, Name = 4, EmailAddress = 5, Password = 6, Pin = 7 }
    public enum LineType { SingleLine = 0, MultiLineNewline = 1 }

    public Text? textComponent;
    public Graphic? placeholder;
    public ContentType contentType = ContentType.Standard;
    public LineType lineType = LineType.SingleLine;
    /// <summary>Longest text in characters; 0 is unlimited.</summary>
    public int characterLimit;
    public char asteriskChar = '*';
    public UIEvent<string> onValueChanged = new();
    public UIEvent<string> onEndEdit = new();
    [Serialized] private string text = "";

    private bool focused;
    private int caret;
    /// <summary>
    /// Frame in which the last edit ended, or -1 before any has; OnSubmit compares it with the
    /// current frame.
    /// </summary>
    private int endedFrame = -1;
    /// <summary>
    /// Characters accepted so far in this frame's typed text. Has reads it too, so it must be
    /// cleared before filtering starts.
    /// </summary>
    private readonly StringBuilder buffer = new();

    public string Value
    {
        get => text;
        set => SetText(value ?? "", true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", false);

    public bool IsFocused => focused;
    public int CaretPosition { get => caret; set => caret = Math.Clamp(value, 0, text.Length); }

    private void SetText(string value, bool notify)
    {
        // Cut before the comparison: with a limit of 3 and text "abc", setting "abcd" becomes
        // "abc" and raises no event.
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        // The label is refreshed even for equal text, since contentType, textComponent and
        // placeholder are plain fields that may have changed.
        if (value == text) { UpdateLabel(); return; }
        text = value;
        caret = Math.Min(caret, text.Length);
        UpdateLabel();
        if (notify) onValueChanged.Invoke(text);
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        UpdateLabel();
    }

    private void UpdateLabel()
    {
        if (textComponent != null)
            textComponent.Value = contentType is ContentType.Password or ContentType.Pin ? new string(asteriskChar, text.Length) : text;
        if (placeholder != null) placeholder.Enabled = text.Length == 0;
    }

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        focused = true;
        caret = text.Length;
        Select();
    }

    public void DeactivateInputField()
    {
        if (!focused) return;
        // Cleared before the event, so a second call, such as a deselect caused by a listener,
        // returns at once and onEndEdit is raised once per edit.
        focused = false;
        endedFrame = Time.FrameCount;
        onEndEdit.Invoke(text);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) ActivateInputField();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        // The Enter that ended the edit also arrives as a submit in the same frame.
        if (!focused && endedFrame != Time.FrameCount) ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!focused) return;
        // In multi-line mode Enter does not end the edit; a '\n' in the typed text goes through
        // the filter below instead.
        if (Input.Input.GetKeyDown(Key.Enter) && lineType == LineType.SingleLine)
        {
            DeactivateInputField();
            eventData.Use();
            return;
        }
        string typed = Input.Input.InputString;
        if (Input.Input.GetKeyDown(Key.Backspace) && caret > 0) { Edit(caret - 1, 1, ""); }
        if (Input.Input.GetKeyDown(Key.Delete) && caret < text.Length) { Edit(caret, 1, ""); }
        if (Input.Input.GetKeyDown(Key.LeftArrow)) caret = Math.Max(0, caret - 1);
        if (Input.Input.GetKeyDown(Key.RightArrow)) caret = Math.Min(text.Length, caret + 1);
        if (Input.Input.GetKeyDown(Key.Home)) caret = 0;
        if (Input.Input.GetKeyDown(Key.End)) caret = text.Length;
        if (typed.Length > 0)
        {
            buffer.Clear();
            foreach (char c in typed)
            {
                if (c == '\b' || c == '\r') continue;
                if (c == '\n' && lineType == LineType.SingleLine) continue;
                // Position and length count the characters already accepted this frame. With "12",
                // the caret at 0 and "-5" typed into an integer field, '-' is tested at 0 and '5'
                // at 1, giving "-512" with the caret at 2.
                if (Accepts(c, caret + buffer.Length, text.Length + buffer.Length)) buffer.Append(c);
            }
            if (buffer.Length > 0) Edit(caret, 0, buffer.ToString());
        }
        eventData.Use();
    }

    private void Edit(int at, int remove, string insert)
    {
        var next = text.Remove(at, remove).Insert(at, insert);
        // Unlike SetText, which cuts, an edit whose result is over the limit is dropped whole,
        // leaving text and caret as they were.
        if (characterLimit > 0 && next.Length > characterLimit) return;
        // Set before SetText so that onValueChanged listeners already see the new caret. Backspace
        // at the end of "abcd" calls Edit(3, 1, "") and leaves the caret at 3.
        caret = at + insert.Length;
        SetText(next, true);
    }

    /// <summary>Whether a typed character fits the content type when inserted at <paramref name="position"/> into a text of <paramref name="length"/> characters.</summary>
    protected virtual bool Accepts(char c, int position, int length)
    {
        if (characterLimit > 0 && length >= characterLimit) return false;
        // A newline passes here but must still suit the content type: Standard and Password take
        // it, the others refuse it.
        if (char.IsControl(c) && c != '\n') return false;
        return contentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && position == 0 && !Has('-')),
            ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && position == 0 && !Has('-')) || (c == '.' && !Has('.')),
            ContentType.Pin => char.IsAsciiDigit(c),
            ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            ContentType.Name => char.IsLetter(c) || c == ' ' || c == '\'' || c == '-',
            ContentType.EmailAddress => char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-/=?^_`{|}~.@".Contains(c),
            _ => true,
        };
    }

    /// <summary>
    /// Looks in the buffer as well as the text, so "1.2.3" typed in one frame keeps only its first
    /// point.
    /// </summary>
    private bool Has(char c) => text.Contains(c) || buffer.ToString().Contains(c);
}
