namespace Veko.Tests.Robot;

/// <summary>The loops rule's count of error windows: a dead end only where one request's window keeps coming, every way on it tried.</summary>
public sealed class ErrorReturnsTests
{
    private const string Window = "APIErrorUnauthorizedModal on api/user";
    private static readonly string[] Ways = ["APIErrorUnauthorizedModal/Panel/BackButton", "APIErrorUnauthorizedModal/Panel/NewPlayerButton"];

    private static string? ComeAndTap(ErrorReturns returns, string key, string? tap)
    {
        string? deadEnd = returns.Came(key, Ways);
        if (tap is not null) returns.Tapped(tap);
        returns.Gone();
        return deadEnd;
    }

    [Fact]
    public void A_window_whose_other_way_was_never_tried_is_no_dead_end_however_often_it_comes()
    {
        var returns = new ErrorReturns(4);
        for (int i = 0; i < 8; i++) Assert.Null(ComeAndTap(returns, Window, Ways[0]));
        Assert.Null(ComeAndTap(returns, Window, Ways[1]));
        // Both ways tried, and it comes again: the player cannot get on.
        Assert.Contains("came back 10 times", returns.Came(Window, Ways));
    }

    [Theory]
    // Each way tried, the window comes a fourth time on its request: a dead end.
    [InlineData(new[] { 0, 1, 0 }, false, true)]
    // Three times only.
    [InlineData(new[] { 0, 1 }, false, false)]
    // A fault began or ended between (or the park got quiet): windows of separate faults are no one loop.
    [InlineData(new[] { 0, 1, 0 }, true, false)]
    public void The_fourth_window_on_one_request_is_a_dead_end_once_each_way_was_tried(int[] taps, bool clearedBefore, bool deadEnd)
    {
        var returns = new ErrorReturns(4);
        foreach (int tap in taps) Assert.Null(ComeAndTap(returns, Window, Ways[tap]));
        if (clearedBefore) returns.Clear();
        Assert.Equal(deadEnd, returns.Came(Window, Ways) is not null);
    }

    [Fact]
    public void Windows_of_other_requests_and_taps_with_no_window_shown_do_not_count()
    {
        var returns = new ErrorReturns(4);
        Assert.Null(ComeAndTap(returns, Window, Ways[0]));
        Assert.Null(ComeAndTap(returns, "APIErrorUnauthorizedModal on api/user_area", Ways[1]));
        // Tapped after the window went: not a try of its way.
        returns.Tapped(Ways[1]);
        Assert.Null(ComeAndTap(returns, Window, Ways[0]));
        Assert.Null(ComeAndTap(returns, Window, Ways[0]));
        Assert.Null(returns.Came(Window, Ways));
    }

    [Fact]
    public void A_window_back_on_its_request_names_the_ways_not_yet_tried()
    {
        var returns = new ErrorReturns(4);
        returns.Came(Window, Ways);
        Assert.Empty(returns.Untried());
        returns.Tapped(Ways[0]);
        returns.Gone();
        returns.Came(Window, Ways);
        Assert.Equal([Ways[1]], returns.Untried());
        returns.Tapped(Ways[1]);
        Assert.Empty(returns.Untried());
    }
}
