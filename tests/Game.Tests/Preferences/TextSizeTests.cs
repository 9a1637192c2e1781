using DispatchDesk.Game.Preferences;
using DispatchDesk.Game.Tests.Play;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Preferences;

/// <summary>The large text size grows the call's line and replies, the call card and the banner, and only down to
/// their normal size may they shrink to fit.</summary>
public class TextSizeTests
{
    [Fact]
    public void The_large_text_size_grows_the_calls_text_at_once_and_back()
    {
        using var game = GameplayHost.Seated();
        game.AcceptTheCall();
        game.Until("the replies appear", () => game.Dialogue.ReplyButtons.Count > 0, 1800);
        var line = game.Dialogue.LineLabel!;
        var card = game.Dialogue.Transform.Find("Call Card")!.GetComponentsInChildren<Label>().First(l => l.Name.EndsWith(" Value"));
        float normalLine = line.FontSize, normalCard = card.FontSize, normalReply = game.Dialogue.ReplyFontSize;

        PlayerPreferences.Set(PlayerPreferences.LargeText, 1);
        game.Step();
        Assert.Equal(normalLine * PlayerPreferences.LargeTextScale, line.FontSize, 3);
        Assert.Equal(normalLine, line.MinFontSize);
        Assert.Equal(normalCard * PlayerPreferences.LargeTextScale, card.FontSize, 3);

        // Replies made from now on are large, and may shrink to fit their buttons no further than the normal size.
        game.Reply(game.WinningReplies(bySending: true)[0]);
        game.Until("the next replies appear", () => game.Dialogue.ReplyButtons.Count > 0, 1800);
        var reply = game.Dialogue.ReplyButtons[0].GetComponentInChildren<Label>()!;
        Assert.Equal(normalReply * PlayerPreferences.LargeTextScale, reply.FontSize, 3);
        Assert.Equal(normalReply, reply.MinFontSize);

        PlayerPreferences.Set(PlayerPreferences.LargeText, 0);
        game.Step();
        Assert.Equal(normalLine, line.FontSize, 3);
        Assert.Equal(normalCard, card.FontSize, 3);
    }
}
