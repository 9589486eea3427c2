using Engine;
using Veko.LocalServer.Faults;
using Veko.Service.API;
using Veko.UI;

namespace Veko.Tests.Robot;

/// <summary>
/// The held answer: the server holds its answer to the game's next request past the client's request time-out, held
/// before it handles the request or after (then the request is applied and the client does not know). The time-out
/// screen and its retry are the way on; a request the server already applied must not be applied again when resent.
/// </summary>
internal sealed partial class RobotPlayer
{
    private volatile string? heldEndpoint;
    private bool heldAfterHandling;
    // The account as the held request left it, and as its resend found and left it (each read on the server as it handles
    // them: requests sent beside the queue meanwhile, as the offer wall's credit, change it in between).
    private volatile RobotAccount? heldApplied, resentFrom, resent;
    // The answer the held request's handling gave, and the answer its resend got.
    private volatile string? heldAnswer, resentAnswer;

    // The game's requests that change nothing the player holds.
    public static readonly HashSet<string> Reads = new(StringComparer.Ordinal)
    {
        "api/user", "api/user_area", "api/user_friend", "api/user_friend_detail", "api/user_toy_detail", "api/user_gacha_history",
        "api/user_pkpk_history", "api/server_unixtime", "api/user_login", "api/client_report",
    };

    private void HoldAnAnswer()
    {
        heldApplied = resentFrom = resent = null;
        heldAnswer = resentAnswer = null;
        heldAfterHandling = faults!.Next(2) == 0;
        double seconds = InitializeLoadingSceneController.RequestTimeOutSeconds + 20 + faults.NextDouble() * 25;
        Note($"fault: the next answer is held {seconds:0} s, {(heldAfterHandling ? "after" : "before")} the server handles its request");
        var server = World.Server;
        long player = DataCache.UserId;
        var delay = TimeSpan.FromSeconds(seconds);
        var hold = heldAfterHandling ? ServerFault.AnswerLateBy(delay) with { Handled = answer => heldAnswer = answer.ToJsonString() } : ServerFault.DelayBy(delay);
        server.Faults.Arm(HeldAnswer(hold,
            // Held after handling, a request that only reads would hold the resend to nothing.
            heldAfterHandling ? e => IsApiRequest(e) && !Reads.Contains(e) : IsApiRequest,
            endpoint =>
            {
                if (!heldAfterHandling) return;
                heldApplied = server.Players.Find(player) is { } p ? RobotAccount.Of(p) : null;
                // The next request of the same endpoint is the resend once the client has given up on this one: read as the
                // server takes it up and once it has handled it (a hold of no time has both seams).
                server.Faults.Arm(ServerFault.DelayBy(TimeSpan.Zero, endpoint) with
                {
                    Holding = _ => resentFrom ??= server.Players.Find(player) is { } q ? RobotAccount.Of(q) : null,
                    Handled = answer =>
                    {
                        resent ??= server.Players.Find(player) is { } q ? RobotAccount.Of(q) : null;
                        resentAnswer ??= answer.ToJsonString();
                    },
                });
            }));
    }

    /// <summary>Over once the server has held an answer and that hold has ended (answered late, or the client gave up on it).</summary>
    private bool HeldAnswerGoesOn()
    {
        if (heldEndpoint is null) return false;
        NoteTheHold();
        if (!holdReleased && MainThread.ExternalWorkInFlight == 0) AwaitHoldReleased();
        return holdReleased;
    }

    /// <summary>
    /// A request applied before its answer was held, then resent after the time-out, changes the account once only, and
    /// the resend gets the answer the first handling gave: a refusal or any other answer tells the player something
    /// else than what the server did.
    /// </summary>
    private void CheckTheResend()
    {
        if (!heldAfterHandling || heldApplied is null || resentFrom is not { } before || resent is not { } again) return;
        Note($"fault: the held request {heldEndpoint} was sent again");
        if (again.Changes(before) is { Length: > 0 } changes)
            throw Fail($"the request {heldEndpoint}, applied while its answer was held past the time-out, was applied again when resent: {changes}");
        if (heldAnswer is { } first && resentAnswer is { } second && WithoutClock(first) != WithoutClock(second))
            throw Fail($"the request {heldEndpoint}, applied while its answer was held past the time-out, got another answer when resent"
                + (RefusalOf(second) is { } message ? $": the refusal 「{message}」" : "") + $" (first answer {Clip(first)}, the resend's {Clip(second)})");
    }

    /// <summary>The message of a server's refusal in an answer, if it carries one.</summary>
    private static string? RefusalOf(string answer) =>
        System.Text.Json.Nodes.JsonNode.Parse(answer)?["events"]?["start"] is System.Text.Json.Nodes.JsonArray start
            ? start.OfType<System.Text.Json.Nodes.JsonObject>().Where(e => (string?)e["event"] == "message").Select(e => (string?)e["message"]).FirstOrDefault()
            : null;

    // An answer given again tells the server's clock of its own moment, not the first handling's.
    private static string WithoutClock(string answer)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(answer);
        (node?["datas"] as System.Text.Json.Nodes.JsonObject)?.Remove("server_unixtime");
        return node?.ToJsonString() ?? answer;
    }

    private static string Clip(string text) => text.Length <= 300 ? text : text[..300] + "…";
}
