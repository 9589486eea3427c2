using Brennow.Service.API;
using Tellun;

namespace Veko.Service.API;

/// <summary>One call of the request facade: the built request, the caller's callback and its answer subscription.</summary>
internal sealed class ApiUtilRequestRecord(APIBase api, Action<ResponseParser>? callback)
{
    public APIBase api { get; } = api;

    public Action<ResponseParser>? callback { get; } = callback;

    public SubscribeEventChain? subscription { get; set; }
}
