using Ferrox.Content;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;
using Ferrox.Services;

namespace Ferrox.Frontend;

/// <summary>
/// The line under the name field that says a name was cut to the field's limit ("Names are at most 16 characters"):
/// shown when the field was filled with the start of a longer stored name, or when characters typed at the limit were
/// left out; hidden again once the name is shorter than the limit.
/// </summary>
public class NameLimitNote : Component
{
    /// <summary>The name field watched.</summary>
    public readonly InputField field;

    /// <summary>The note's label, shown while a cut is to be told.</summary>
    public readonly Label note;

    /// <summary>A note on <paramref name="note"/> for the name typed in <paramref name="field"/>.</summary>
    public NameLimitNote(InputField field, Label note)
    {
        this.field = field;
        this.note = note;
    }

    private string _seen = "";

    /// <summary>True while the note is shown.</summary>
    public bool Showing => note is not null && note.gameObject.activeSelf;

    protected override void Start()
    {
        if (note is not null) note.text = NameText.LimitNote;
        Show(false);
        // Nothing seen yet: the first frame step looks at what the field was filled with.
        _seen = "";
    }

    protected override void Update()
    {
        if (field is null) return;
        int limit = field.characterLimit > 0 ? field.characterLimit : int.MaxValue;
        string now = field.text ?? "";
        int points = NameText.CodePoints(now);
        int typed = Printable(Input.TypedCharacters);
        bool changed = now != _seen;
        if (points < limit)
        {
            Show(false);
        }
        else if (field.isFocused && typed > 0 && points - NameText.CodePoints(_seen) < typed)
        {
            // Typed at the limit: the field took fewer characters than were typed.
            Show(true);
        }
        else if (changed && !field.isFocused && StoredIsLonger(now, limit))
        {
            Show(true);
        }

        _seen = now;
    }

    // The field shows the start of a stored name that is longer than the field holds.
    private static bool StoredIsLonger(string shown, int limit)
    {
        string stored = PlayerRecords.Current.Name("");
        return NameText.IsLonger(stored, limit) && stored.StartsWith(shown, StringComparison.Ordinal);
    }

    private static int Printable(IReadOnlyList<int> typed)
    {
        int n = 0;
        // Indexed: a foreach over the interface would box an enumerator every tick.
        for (int i = 0; i < typed.Count; i++)
        {
            int cp = typed[i];
            if (cp >= 0x20 && cp != 0x7F) n++;
        }

        return n;
    }

    private void Show(bool on)
    {
        if (note is not null && note.gameObject.activeSelf != on) note.gameObject.SetActive(on);
    }
}
