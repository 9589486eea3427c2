#if VEKO_DEBUG
using Tellun;

namespace Veko.Tests.Bus;

public class RecorderTests : BusTest
{
    [Fact]
    public void Records_every_publish_and_finds_topics_exactly()
    {
        using var recorder = new Recorder();
        Publisher.Publish("API.Error.TimeOut", 5, (string?)null, "text");
        Publisher.Publish("Main.Request.ShowUI");
        Publisher.Publish("API.Error.TimeOut", 6);

        Assert.Equal(3, recorder.Topics.Count);
        Assert.Equal(new RecordedPublish("API.Error.TimeOut", 5, null, "text"), recorder.Find("API.Error.TimeOut"));
        Assert.True(recorder.Contains("Main.Request.ShowUI"));
        Assert.False(recorder.Contains("API.Error.*"));
        Assert.Null(recorder.Find("API.Error.*"));
        Assert.Equal(("API.Error.TimeOut", 5, (string?)null), recorder.Find<int, string?>("API.Error.TimeOut"));
        Assert.Null(recorder.Find<int>("Missing"));
    }

    [Fact]
    public void Dispose_stops_recording()
    {
        var recorder = new Recorder();
        recorder.Dispose();
        Publisher.Publish("t");
        Assert.Empty(recorder.Topics);
        Assert.Equal(0, LiveSubscriptions);
    }
}
#endif
