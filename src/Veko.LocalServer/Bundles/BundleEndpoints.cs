/*
 * Answers a bundle download in one pass: version and name are checked, the bytes come from the
 * shelf, and only then is a fault taken, so a request refused with 404 takes none. A delay fault
 * waits and then sends the file whole, a status fault answers without a body, and the other two
 * kinds alter the bytes sent.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http;
using Veko.LocalServer.Faults;

namespace Veko.LocalServer.Bundles;

/// <summary>
/// GET "assetbundles/{data version}/{name}": "hash.txt" or a bundle file. Armed faults for
/// "assetbundles/{name}" apply (delay, status, truncated or corrupt file).
/// </summary>
public sealed class BundleEndpoints
{
    public const string Folder = "assetbundles";

    private readonly BundleShelf shelf;
    private readonly ServerContext context;

    public BundleEndpoints(BundleShelf shelf, ServerContext context)
    {
        this.shelf = shelf;
        this.context = context;
    }

    public async Task HandleAsync(HttpContext http, string version, string name)
    {
        if (version != context.Rules.DataVersion.ToString(CultureInfo.InvariantCulture) || !BundleShelf.IsServableName(name))
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        byte[]? body = name == BundleShelf.HashListName ? shelf.HashList : shelf.Find(name)?.Bytes;
        if (body is null)
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        var fault = context.Faults.Take(Folder + "/" + name);
        if (fault?.Kind == FaultKind.Delay)
            await context.ClockWaits.DelayAsync(http, fault.Delay);
        if (fault?.Kind == FaultKind.Status)
        {
            http.Response.StatusCode = fault.Status;
            return;
        }
        // Half rounds down, so 5 bytes leave 2. The length header is set from the cut body, so the
        // client gets a complete response holding a short file.
        if (fault?.Kind == FaultKind.TruncatedBody)
            body = body[..(body.Length / 2)];
        if (fault?.Kind == FaultKind.CorruptBody)
        {
            // The flip below writes in place, so it needs a copy to leave the shelf's array
            // unchanged.
            body = (byte[])body.Clone();
            body[body.Length / 2] ^= 0x5A;
        }
        http.Response.ContentType = name == BundleShelf.HashListName ? "text/plain; charset=utf-8" : "application/octet-stream";
        http.Response.ContentLength = body.Length;
        await http.Response.Body.WriteAsync(body, http.RequestAborted);
    }
}
