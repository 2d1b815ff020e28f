using System.Text.Json;
using System.Text.RegularExpressions;
using Vantrel.Engine.Core;
using Vantrel.Game.Progress;

namespace Vantrel.Game.Tests.Progress;

/// <summary>Names a player might type into the profile panel, typed as the window would deliver them.</summary>
[Collection("Engine")]
public sealed class ProfileNameTests : IDisposable
{
    private readonly TitleFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("Mika\U0001F600\U0001F389xyz", "Mika\U0001F600")]          // emoji count as one character each
    [InlineData("a\u0007b\u001bc\td\r\ne\u0000f", "abcde")]                // control characters are dropped
    [InlineData("e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301", "e\u0301e\u0301e\u0301e\u0301e\u0301")] // a combined mark is one
    [InlineData("{D83D}ok{DE00}go", "okgo")]                               // halves of a pair on their own are dropped
    [InlineData(null, "WWWWW")]                                            // 200 characters: the first five
    public void A_typed_name_is_stored_within_the_limit_and_the_save_file_stays_valid(string? typed, string stored)
    {
        // Halves of surrogate pairs do not survive as test data, so they are written {XXXX}.
        typed = typed is null ? new string('W', 200) : Regex.Replace(typed, "\\{([0-9A-F]{4})\\}", m => ((char)Convert.ToInt32(m.Groups[1].Value, 16)).ToString());
        _f.Logs.Clear();
        _f.Tap(_f.Title.rootObj!.Transform.Find("PlayButton")!.GameObject);
        Assert.True(_f.ProfilePanel.ActiveSelf);
        _f.Tap(_f.ProfilePanel.Transform.FindDeep("NameButton")!.GameObject);
        Assert.True(_f.Keyboard.IsOpen);
        _f.TypeAndKey(typed, Key.Enter);
        _f.Step(2);

        Assert.True(stored == GameSaveData.GetPlayerName(), "stored " + string.Join(" ", GameSaveData.GetPlayerName().Select(ch => ((int)ch).ToString("X4"))));
        Assert.Equal(stored, _f.Profile.nameText!.Text);
        // What the save file would hold parses back to the same name.
        using var doc = JsonDocument.Parse(_f.Engine.Prefs.ToJson());
        Assert.Equal(stored, doc.RootElement.GetProperty("strings").GetProperty(GameSaveData.PREF_PLAYER_NAME).GetString());

        _f.Tap(_f.ProfilePanel.Transform.FindDeep("OkButton")!.GameObject);
        Assert.False(_f.ProfilePanel.ActiveSelf);
        Assert.DoesNotContain(_f.Logs, l => l.level == LogLevel.Error);
    }
}
