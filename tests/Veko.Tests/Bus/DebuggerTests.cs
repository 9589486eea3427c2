#if VEKO_DEBUG
using Engine;
using Engine.Hosting;
using Tellun;

namespace Veko.Tests.Bus;

public sealed class DebuggerTests : BusTest, IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> lines = new();
    private readonly TellunDebugger debugger;

    public DebuggerTests()
    {
        Log.MessageReceived += OnLog;
        debugger = new GameObject("debugger").AddComponent<TellunDebugger>();
        host.Step();
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        host.Dispose();
    }

    private void OnLog(string message, string stack, LogType type)
    {
        if (message.StartsWith("[TellunDebugger]", StringComparison.Ordinal))
        {
            lines.Add(message);
        }
    }

    [Fact]
    public void Logs_each_publish_up_to_the_first_missing_argument()
    {
        Publisher.Publish("Main.Request.ShowUI");
        Publisher.Publish("a", 5, (string?)null, "text");
        Publisher.Publish("b", "x", 2L);
        Publisher.Publish("c", 1, 2, 3);

        Assert.Equal(
            [
                "[TellunDebugger] Topic:Main.Request.ShowUI",
                "[TellunDebugger] Topic:a | Arg1:5",
                "[TellunDebugger] Topic:b | Arg1:x Arg2:2",
                "[TellunDebugger] Topic:c | Arg1:1 Arg2:2 Arg3:3",
            ],
            lines);
    }

    [Fact]
    public void Sends_the_typed_topic_once_on_the_next_frame_and_clears_the_fields()
    {
        var got = new List<string?>();
        var listener = new Subscriber();
        listener.Subscribe<string?>("Main.Request.ShowUI", arg => got.Add(arg ?? "none"));
        debugger.Topic = "Main.Request.ShowUI";
        debugger.SendTopic = true;

        host.Step();
        debugger.Topic = "Main.Request.ShowUI";
        debugger.Arg1 = "Park";
        debugger.SendTopic = true;
        host.Step(3);

        Assert.Equal(["none", "Park"], got);
        Assert.False(debugger.SendTopic);
        Assert.Equal("", debugger.Topic);
        Assert.Equal("", debugger.Arg1);
    }

    [Fact]
    public void A_disabled_debugger_logs_nothing_until_enabled_again()
    {
        debugger.enabled = false;
        Publisher.Publish("quiet");
        debugger.enabled = true;
        Publisher.Publish("loud");

        Assert.Equal(["[TellunDebugger] Topic:loud"], lines);
    }
}
#endif
