using System.Text;
using Brennow.Service.API;
using Tellun;

namespace Veko.Tests.Service;

/// <summary>
/// A plain request for the queue: its body is its name in UTF-8, its answer the body text; a taken
/// answer is published on "Test.Response" with the name and the text.
/// </summary>
internal sealed class TestRequest : APIBase
{
    public const string ResponseTopic = "Test.Response";

    public string name = "req";
    public Method verb = Method.POST;
    public string path = "api/test";
    public Dictionary<string, object?> forced = new();
    /// <summary>Answers to reject (counted down), making the attempt count as failed.</summary>
    public int rejectAnswers;
    public bool throwOnAnswer;
    public bool throwOnBody;

    public static TestRequest Make(string name, Method verb = Method.POST, Dictionary<string, object?>? fields = null)
    {
        var r = new TestRequest { name = name, verb = verb, path = "api/" + name };
        r.Setup(fields);
        return r;
    }

    public override Method method => verb;

    public override string endPoint => path;

    public override string responseTopic => ResponseTopic;

    public override Dictionary<string, object?> ToRequestData(Dictionary<string, object?> data) => data;

    public override byte[] ToPostParameter() =>
        throwOnBody ? throw new InvalidOperationException("body cannot be made") : Encoding.UTF8.GetBytes(name);

    public override Dictionary<string, object?> ForceURLParam() => forced;

    public override Dictionary<string, object?> ToResponseData(byte[] responseBytes)
    {
        if (throwOnAnswer) throw new FormatException("answer does not decode");
        return new() { ["text"] = Encoding.UTF8.GetString(responseBytes) };
    }

    public override bool ProcessingResponseData(Dictionary<string, object?> responseData)
    {
        if (rejectAnswers > 0)
        {
            rejectAnswers--;
            return false;
        }
        Publisher.Publish(ResponseTopic, name, (string)responseData["text"]!);
        return true;
    }
}
