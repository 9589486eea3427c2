using Engine.UI;
using Veko.Service.API;

namespace Veko.Service;

/// <summary>
/// The fatal-error modal the error net opens: reports the fault to the server (the report is masked
/// and capped where reports are sent) and, in debug builds only, shows the fault text.
/// </summary>
public sealed class ForceErrorAbortModal : ErrorModalBase
{
    public const string ReportTitle = nameof(ForceErrorAbortModal);
    public const string ReportHead = "例外エラー発生";
    public const string NoPlayer = "playerid: null";

    public Text? errorMessage;

    public override void Setup(object? data)
    {
        if (data is not string fault || fault.Length == 0) return;
        long playerid = 0;
        bool noUser = false;
        string message;
        try
        {
            (playerid, string head, noUser) = Who();
            message = $"{head} / {fault}";
        }
        catch (NullReferenceException)
        {
            message = noUser ? $"{ReportHead} / {NoPlayer} / " : ReportHead;
        }
        // One report per fault, whatever went wrong while it was put together.
        GameContext.SendClientReport(playerid, ReportTitle, message);
#if VEKO_DEBUG
        if (errorMessage) errorMessage!.text = ClientReportHook.Redact(fault);
#endif
    }

    /// <summary>The reporting player and the message head: player 0 when the cache is not set up or holds no player.</summary>
    private static (long playerid, string head, bool noUser) Who()
    {
        if (!DataCache.Initialized()) return (0, ReportHead, false);
        if (DataCache.User is { } user) return (user.playerid, ReportHead, false);
        return (0, $"{ReportHead} / {NoPlayer}", true);
    }
}
