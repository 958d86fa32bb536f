namespace Engine;

/// <summary>
/// The editable value of a text input: caret, insertion of committed text (typed or pasted) within a limit
/// counted in grapheme clusters, and deletion by whole clusters. Line breaks are dropped unless multi-line.
/// </summary>
public sealed class TextEditBuffer
{
    private string value = "";
    private int caret;

    /// <summary>Raised after the value changed through an edit (not through <see cref="SetValueWithoutNotify"/>).</summary>
    public event Action<string>? Changed;

    /// <summary>Largest number of grapheme clusters; 0 = no limit.</summary>
    public int CharacterLimit { get; set; }
    public bool MultiLine { get; set; }

    public string Value
    {
        get => value;
        set { if (Assign(value ?? ""))
            {
                Changed?.Invoke(this.value);
            }
        }
    }

    /// <summary>Caret position as a UTF-16 index, always on a cluster boundary.</summary>
    public int Caret
    {
        get => caret;
        set => caret = Graphemes.Snap(this.value, value);
    }

    public void SetValueWithoutNotify(string? text) => Assign(text ?? "");

    private bool Assign(string text)
    {
        text = Clean(text);
        if (CharacterLimit > 0 && Graphemes.Count(text) > CharacterLimit)
        {
            text = Graphemes.TakeFirst(text, CharacterLimit);
        }

        var changed = text != value;
        value = text;
        caret = value.Length;
        return changed;
    }

    private string Clean(string text)
    {
        if (text.IndexOfAny(['\r', '\n', '\0']) < 0)
        {
            return text;
        }

        if (MultiLine)
        {
            return text.Replace("\r\n", "\n").Replace('\r', '\n').Replace("\0", "");
        }

        return text.Replace("\r\n", "").Replace("\r", "").Replace("\n", "").Replace("\0", "");
    }

    /// <summary>Inserts committed text at the caret; only as many clusters as the limit leaves room for.
    /// Returns whether anything was inserted.</summary>
    public bool Insert(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        text = Clean(text);
        if (CharacterLimit > 0)
        {
            var room = CharacterLimit - Graphemes.Count(value);
            if (room <= 0 && !MergesWithNeighbours(text))
            {
                return false;
            }
            // Clusters may join what surrounds the caret (a flag typed as two letters, a combining accent),
            // so count the result: take as many clusters as keep it within the limit.
            var available = Graphemes.Count(text);
            var n = Math.Clamp(room, 0, available);
            while (n < available && Graphemes.Count(value.Insert(caret, Graphemes.TakeFirst(text, n + 1))) <= CharacterLimit)
            {
                n++;
            }

            text = Graphemes.TakeFirst(text, n);
        }
        if (text.Length == 0)
        {
            return false;
        }

        value = value.Insert(caret, text);
        caret += text.Length;
        // A combining mark typed after a letter merges with it; keep the caret on a boundary.
        if (Graphemes.Snap(value, caret) != caret)
        {
            caret = Graphemes.NextBoundary(value, caret);
        }

        Changed?.Invoke(value);
        return true;
    }

    private bool MergesWithNeighbours(string text) =>
        Graphemes.Count(value.Insert(caret, Graphemes.First(text))) <= Graphemes.Count(value);

    public bool Paste(string? clipboard) => Insert(clipboard);

    /// <summary>Deletes the cluster before the caret.</summary>
    public bool Backspace()
    {
        if (caret == 0)
        {
            return false;
        }

        var start = Graphemes.PreviousBoundary(value, caret);
        value = value.Remove(start, caret - start);
        caret = start;
        Changed?.Invoke(value);
        return true;
    }

    /// <summary>Deletes the cluster after the caret.</summary>
    public bool Delete()
    {
        if (caret >= value.Length)
        {
            return false;
        }

        var end = Graphemes.NextBoundary(value, caret);
        value = value.Remove(caret, end - caret);
        Changed?.Invoke(value);
        return true;
    }

    public void MoveLeft() => caret = Graphemes.PreviousBoundary(value, caret);
    public void MoveRight() => caret = Graphemes.NextBoundary(value, caret);
    public void MoveHome() => caret = 0;
    public void MoveEnd() => caret = value.Length;
}
