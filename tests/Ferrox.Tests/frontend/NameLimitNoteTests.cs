/*
 * Loads the arena scene on a headless host with a chosen stored name, then checks the name field's
 * text against its NameLimitNote. Each test calls Start first, because Field and Note are reached
 * through the current UIHandler. The reachability override is static, so the constructor sets it
 * and Dispose clears it to keep it from reaching other tests.
 */
using System.Text;
using Ferrox.Content;
using Ferrox.Frontend;
using Ferrox.Platform;
using Ferrox.Platform.Core;
using Ferrox.Platform.Net;
using Ferrox.Platform.UI;
using Ferrox.Scenes;

namespace Ferrox.Tests.Frontend;

/// <summary>The line under the name field says when a name was cut to the field's 16 characters, and only then.</summary>
public sealed class NameLimitNoteTests : IDisposable
{
    private readonly FreshGame _game = new();

    public NameLimitNoteTests() => Network.ReachabilityOverride = () => NetworkReachability.NotReachable;

    public void Dispose()
    {
        Network.ReachabilityOverride = null;
        _game.Dispose();
    }

    private HeadlessHost Host => _game.Host;

    private InputField Field => UIHandler.Instance!.playerNameTxt!;

    private NameLimitNote Note => Field.gameObject.GetComponent<NameLimitNote>()!;

    private void Start(string? stored)
    {
        // Stored before the scene loads, because the field is filled from it then; null stores
        // nothing and leaves the default name.
        if (stored is not null) Prefs.SetString(GameEnums.ProfileName, stored);
        Game.RegisterScenes();
        Host.LoadScene(ArenaScene.BuildIndex);
        Host.Step(2);
    }

    private void Type(string text)
    {
        // Goes by code point, so a character made of a surrogate pair is typed as one entry.
        foreach (Rune r in text.EnumerateRunes()) Host.Input.TypedCharacters.Add(r.Value);
        Host.Step();
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("戦車長", false)]
    [InlineData("abcdefghijklmnop", false)]
    [InlineData("abcdefghijklmnopq", true)]
    [InlineData("戦車長戦車長戦車長戦車長戦車長戦車長", true)]
    public void A_stored_name_longer_than_the_field_is_shown_cut_with_the_note(string? stored, bool note)
    {
        Start(stored);

        Assert.Equal(note, Note.Showing);
        // The note's text is set even while it is not showing.
        Assert.Equal(NameText.LimitNote, Note.note!.text);
        Assert.Equal(NameText.Cut(stored ?? UIHandler.DefaultName), Field.text);
    }

    [Fact]
    public void A_blank_name_ended_brings_back_the_stored_one_cut_to_the_field()
    {
        string stored = string.Concat(Enumerable.Repeat("戦車長", 1000));
        Start(stored);
        Field.text = "   ";

        UIHandler.Instance!.EnterName();

        Assert.Equal(NameText.Cut(stored), Field.text);
        // Only the field gets the cut text; the 3000-character name stays whole in the store.
        Assert.Equal(stored, Prefs.GetString(GameEnums.ProfileName));
    }

    [Fact]
    public void Typing_past_the_limit_shows_the_note_and_deleting_below_it_hides_it()
    {
        Start(null);
        // The default name would otherwise use up part of the 16 characters.
        Field.text = "";
        UIPointer.BeginEdit(Field);
        Host.Step();

        Type("戦車長戦車長戦車長戦車長戦車長戦");
        Assert.Equal(16, Field.text.EnumerateRunes().Count());
        Assert.False(Note.Showing);

        // The seventeenth character is refused, and that refusal brings up the note.
        Type("車");
        Assert.Equal("戦車長戦車長戦車長戦車長戦車長戦", Field.text);
        Assert.True(Note.Showing);

        Host.Input.Press(Key.Backspace);
        Host.Step();
        Host.Input.Release(Key.Backspace);
        Host.Step();
        Assert.Equal(15, Field.text.EnumerateRunes().Count());
        Assert.False(Note.Showing);
    }
}
