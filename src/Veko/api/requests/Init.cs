using System.Globalization;
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>GET "api/init_cache/" + app version: the start-up cache; fields go into the query.</summary>
public sealed class Init : VekoAPIBase
{
    public override Method method => Method.GET;

    public override string endPoint => "api/init_cache/" + DataCache.AppVersion.ToString(CultureInfo.InvariantCulture);

    public override string responseTopic => "Veko.API.Response.Init";

    public override Dictionary<string, object?> ToRequestData(Dictionary<string, object?> data)
    {
        data["app_version"] = DataCache.AppVersion;
        return data;
    }
}
