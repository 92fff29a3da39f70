using System.Text;

namespace Platform.UI;

/// <summary>
/// An editable text field: a caret and a selection, typed characters and editing keys while it has the focus,
/// <see cref="ReplaceSelection"/>, and copy and paste through hooks (without hooks they do nothing). On a touch screen
/// it asks for the on-screen keyboard. Main thread only.
/// </summary>
#pragma warning disable IDE1006 // member names fixed by the contract
public class ToolkitTextInput : ToolkitTextField
{
    private readonly StringBuilder _edit = new();
    private int _selectionStart;
    private int _selectionEnd;

    public ToolkitTextInput()
    {
        OnClick.Add(_ => RequestFocus());
    }

    /// <summary>Copies the text (the hook is given the input and the selected text); none installed: copying does nothing.</summary>
    public static Action<ToolkitTextInput, string>? OnCopy { get; set; }

    /// <summary>Pastes into the input (the hook calls <see cref="ReplaceSelection"/>); none installed: pasting does nothing.</summary>
    public static Action<ToolkitTextInput>? OnPaste { get; set; }

    /// <summary>The input that receives typed characters and keys, or none.</summary>
    public static ToolkitTextInput? Focused { get; private set; }

    /// <summary>Longest text accepted; 0 for no limit.</summary>
    public int MaxLength { get; set; }

    /// <summary>Whether typing reaches this input.</summary>
    public bool Editable { get; set; } = true;

    /// <summary>Raised after the text changed by typing, pasting or <see cref="ReplaceSelection"/>.</summary>
    public ToolkitEvent OnChanged { get; } = new();

    public override string Text
    {
        get => base.Text;
        set
        {
            base.Text = value;
            _selectionStart = _selectionEnd = base.Text.Length;
        }
    }

    public int SelectionStart => Math.Min(_selectionStart, _selectionEnd);

    public int SelectionEnd => Math.Max(_selectionStart, _selectionEnd);

    /// <summary>The caret: the end of the selection the user moves.</summary>
    public int Caret => _selectionEnd;

    public bool IsFocused => ReferenceEquals(Focused, this);

    /// <summary>Whether focusing opens the on-screen keyboard (always on a touch screen).</summary>
    public bool UsesOnScreenKeyboard => ToolkitStage.TouchScreen;

    /// <summary>Selects from <paramref name="start"/> to <paramref name="end"/> (clamped to the text).</summary>
    public void SetSelection(int start, int end)
    {
        var length = Text.Length;
        _selectionStart = Math.Clamp(start, 0, length);
        _selectionEnd = Math.Clamp(end, 0, length);
    }

    /// <summary>Replaces the selection (or inserts at the caret) with <paramref name="value"/>, within <see cref="MaxLength"/>.</summary>
    public void ReplaceSelection(string? value)
    {
        value ??= string.Empty;
        var text = Text;
        var start = SelectionStart;
        var end = SelectionEnd;
        if (MaxLength > 0)
        {
            var room = MaxLength - (text.Length - (end - start));
            if (room < value.Length) value = value[..Math.Max(0, room)];
        }
        _edit.Clear().Append(text, 0, start).Append(value).Append(text, end, text.Length - end);
        base.Text = _edit.ToString();
        _selectionStart = _selectionEnd = start + value.Length;
        Raise(OnChanged);
    }

    public void RequestFocus()
    {
        if (isDisposed || !Editable) return;
        Focused = this;
    }

    public static void ClearFocus() => Focused = null;

    public void Copy()
    {
        var hook = OnCopy;
        if (hook is null || SelectionStart == SelectionEnd) return;
        hook(this, Text[SelectionStart..SelectionEnd]);
    }

    public void Paste() => OnPaste?.Invoke(this);

    /// <summary>A typed character (control characters are ignored).</summary>
    internal void HandleChar(char c)
    {
        if (!Editable || char.IsControl(c)) return;
        ReplaceSelection(c.ToString());
    }

    /// <summary>An editing key.</summary>
    internal void HandleKey(TextEditKey key)
    {
        if (!Editable) return;
        var text = Text;
        switch (key)
        {
            case TextEditKey.Backspace:
                if (SelectionStart == SelectionEnd && SelectionStart > 0) _selectionStart = SelectionStart - 1;
                if (SelectionStart != SelectionEnd) ReplaceSelection(string.Empty);
                break;
            case TextEditKey.Delete:
                if (SelectionStart == SelectionEnd && SelectionEnd < text.Length) _selectionEnd = SelectionEnd + 1;
                if (SelectionStart != SelectionEnd) ReplaceSelection(string.Empty);
                break;
            case TextEditKey.Left:
                _selectionStart = _selectionEnd = Math.Max(0, SelectionStart == SelectionEnd ? _selectionEnd - 1 : SelectionStart);
                break;
            case TextEditKey.Right:
                _selectionStart = _selectionEnd = Math.Min(text.Length, SelectionStart == SelectionEnd ? _selectionEnd + 1 : SelectionEnd);
                break;
            case TextEditKey.Home:
                _selectionStart = _selectionEnd = 0;
                break;
            case TextEditKey.End:
                _selectionStart = _selectionEnd = text.Length;
                break;
            case TextEditKey.Copy:
                Copy();
                break;
            case TextEditKey.Paste:
                Paste();
                break;
            case TextEditKey.Enter:
                ClearFocus();
                break;
        }
    }

    public override void Dispose()
    {
        if (IsFocused) ClearFocus();
        OnChanged.Clear();
        base.Dispose();
    }

    internal static void ResetHooks()
    {
        Focused = null;
        OnCopy = null;
        OnPaste = null;
    }
}
#pragma warning restore IDE1006
