using System.Globalization;

namespace EmberHollow.Engine;

/// <summary>
/// A one-line text the player types into. While it has the keyboard (<see cref="Focus"/>) it takes the host's
/// typed characters and the editing keys (Backspace, Delete, Left, Right, Home, End), Enter submits and Escape
/// cancels; no other key or the back key reaches the rest of the game. It shows its text, with a caret while
/// focused, on <see cref="Display"/>, which draws it as plain text: a typed tag is text, never markup.
/// </summary>
public sealed class TextField : Component
{
    public const char CaretMark = '|';

    private string text = "";
    private int caret;

    /// <summary>Where the text is shown.</summary>
    public Label? Display { get; set; }

    /// <summary>Shown while the text is empty and the field does not have the keyboard.</summary>
    public string Placeholder { get; set; } = "";

    /// <summary>The most characters (as a player counts them: an emoji or an accented letter is one) it takes.</summary>
    public int MaxLength { get; set; } = 24;

    public string Text => text;

    /// <summary>Where typing goes in, in UTF-16 units from the start.</summary>
    public int Caret => caret;

    /// <summary>Enter: the text as it stands.</summary>
    public event Action<string>? Submitted;

    /// <summary>Escape.</summary>
    public event Action? Cancelled;

    public bool IsFocused => SceneObject != null && SceneObject.World.input.Typist == this;

    /// <summary>Sets the text (cut to <see cref="MaxLength"/>) and puts the caret at its end.</summary>
    public void SetText(string value)
    {
        text = Cut(Clean(value ?? ""), MaxLength);
        caret = text.Length;
        Show();
    }

    /// <summary>Takes the keyboard, from the next frame (or this one, when it comes before the frame, from a click).</summary>
    public void Focus()
    {
        SceneObject.World.input.Typist = this;
        Show();
    }

    /// <summary>Lets go of the keyboard.</summary>
    public void Blur()
    {
        var input = SceneObject.World.input;
        if (input.Typist == this) input.Typist = null;
        Show();
    }

    protected internal override void OnEnabled() => Show();
    protected internal override void OnDisabled() => Blur();
    protected internal override void OnDestroyed() => Blur();

    protected internal override void OnFrame()
    {
        var input = SceneObject.World.input;
        // A field that took the keyboard in the middle of this frame starts typing with the next.
        if (input.Typist != this || !input.TypingThisFrame) return;
        foreach (var piece in TextElements(input.Typed)) Insert(piece);
        var keys = input.KeysDown;
        if (keys.Contains(Input.Backspace) && caret > 0)
        {
            int from = PreviousBoundary(caret);
            text = text.Remove(from, caret - from);
            caret = from;
        }
        if (keys.Contains(Input.Delete) && caret < text.Length) text = text.Remove(caret, NextBoundary(caret) - caret);
        if (keys.Contains(Input.Left)) caret = PreviousBoundary(caret);
        if (keys.Contains(Input.Right)) caret = NextBoundary(caret);
        if (keys.Contains(Input.Home)) caret = 0;
        if (keys.Contains(Input.End)) caret = text.Length;
        Show();
        if (keys.Contains(Input.Enter)) Submitted?.Invoke(text);
        else if (input.BackPressed) Cancelled?.Invoke();
    }

    private void Insert(string piece)
    {
        if (piece.Length == 0 || char.IsControl(piece[0]) || char.IsSurrogate(piece[0]) && piece.Length == 1) return;
        if (new StringInfo(text).LengthInTextElements >= MaxLength) return;
        text = text.Insert(caret, piece);
        caret += piece.Length;
    }

    private void Show()
    {
        if (Display == null) return;
        Display.RichText = false;
        Display.Text = IsFocused ? text.Insert(caret, CaretMark.ToString())
            : text.Length == 0 ? Placeholder : text;
    }

    private int PreviousBoundary(int at)
    {
        int last = 0;
        foreach (int start in Boundaries())
        {
            if (start >= at) break;
            last = start;
        }
        return last;
    }

    private int NextBoundary(int at)
    {
        foreach (int start in Boundaries())
            if (start > at) return start;
        return text.Length;
    }

    // Where each character (as a player counts them) starts, so the caret never splits one.
    private IEnumerable<int> Boundaries()
    {
        var starts = StringInfo.ParseCombiningCharacters(text);
        foreach (int s in starts) yield return s;
        yield return text.Length;
    }

    private static IEnumerable<string> TextElements(string typed)
    {
        var e = StringInfo.GetTextElementEnumerator(typed);
        while (e.MoveNext()) yield return e.GetTextElement();
    }

    // Line breaks, tabs and other controls have no place in a one-line field.
    private static string Clean(string value) => string.Concat(TextElements(value).Where(p => p.Length > 0 && !char.IsControl(p[0])));

    private static string Cut(string value, int max)
    {
        var info = new StringInfo(value);
        return info.LengthInTextElements <= max ? value : info.SubstringByTextElements(0, max);
    }
}
