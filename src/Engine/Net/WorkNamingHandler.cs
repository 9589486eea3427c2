namespace Engine.Net;

/// <summary>Adds the announced work's id to each transfer while <see cref="HttpRequest.NamesWork"/> is on.</summary>
internal sealed class WorkNamingHandler(HttpMessageHandler inner) : DelegatingHandler(inner)
{
    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        long work = MainThread.CurrentExternalWork;
        if (HttpRequest.NamesWork && work != 0)
            request.Headers.TryAddWithoutValidation(HttpRequest.WorkHeader, work.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return base.SendAsync(request, cancellationToken);
    }
}
