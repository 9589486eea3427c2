/*
 * Checks what GameContext.SendClientReport hands to ClientReportHook: the title's blank, the
 * length limits, the masking of credentials and the queue kept while no sender is set. The first
 * two tests capture reports with a ClientReportRecorder, which puts the earlier sender back when
 * disposed; the last one removes the sender and restores it itself.
 */
namespace Veko.Tests.Context;

public class ClientReportTests
{
    /// <summary>
    /// The blank is added without trimming, so a title that already starts with one gets two.
    /// </summary>
    [Theory]
    [InlineData("Title", " Title")]
    [InlineData(" Title", "  Title")]
    [InlineData("", " ")]
    public void The_title_gets_exactly_one_blank_in_front(string title, string sent)
    {
        using var recorder = new ClientReportRecorder();
        GameContext.SendClientReport(42, title, "m");
        var report = Assert.Single(recorder.Reports);
        Assert.Equal(42L, report["playerid"]);
        Assert.Equal(sent, report["title"]);
        Assert.Equal("m", report["message"]);
    }

    [Fact]
    public void Reports_are_capped_and_carry_no_credentials()
    {
        using var recorder = new ClientReportRecorder();
        // Makes the token the current identity's, so it has to be masked by its value, with no key
        // name beside it in the message.
        using (new Veko.Tests.Protocol.IdentityScope(userId: 1, token: "s3cr3t-token-value", session: "", master: null))
        {
            GameContext.SendClientReport(1, new string('t', 500),
                "failed with s3cr3t-token-value; body {\"session_token\":\"abc\\\"def\",\"device_change_pw\":\"PW1234\"} password=hunter2 " + new string('x', 5000));
        }
        var report = Assert.Single(recorder.Reports);
        string message = (string)report["message"]!;
        Assert.Equal(ClientReportHook.MaxMessageLength, message.Length);
        // The extra 1 is the leading blank, which does not count towards the limit.
        Assert.Equal(ClientReportHook.MaxTitleLength + 1, ((string)report["title"]!).Length);
        foreach (var secret in new[] { "s3cr3t", "abc", "def", "PW1234", "hunter2" })
            Assert.DoesNotContain(secret, message);
        Assert.Contains("\"session_token\":****", message);
        Assert.Contains("password=****", message);
    }

    [Fact]
    public void Without_a_sender_the_latest_reports_are_kept()
    {
        var previous = ClientReportHook.Sender;
        ClientReportHook.Sender = null;
        ClientReportHook.ClearUnsent();
        try
        {
            for (int i = 0; i < ClientReportHook.MaxUnsent + 5; i++)
                GameContext.SendClientReport(i, "t", "m");
            Assert.Equal(ClientReportHook.MaxUnsent, ClientReportHook.Unsent.Count);
            // Reports 0 to 4 were dropped as the oldest, so the first one kept has id 5.
            Assert.Equal(5L, ClientReportHook.Unsent.First()["playerid"]);
        }
        finally
        {
            ClientReportHook.ClearUnsent();
            ClientReportHook.Sender = previous;
        }
    }
}
