using System.IO.Compression;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Brennow.Service.API;
using Veko.LocalServer.Protocol;

namespace Veko.Tests.Protocol;

/// <summary>Sends request objects the way the queue addresses them, and builds damaged bodies.</summary>
internal static class WireHelpers
{
    /// <summary>The address the queue builds: base + endPoint, then the query and forced pairs.</summary>
    public static Uri Address(Uri baseAddress, APIBase api)
    {
        var forced = api.ForceURLParameter();
        var query = api.method == Method.GET ? api.ToGetParameter() : "";
        var tail = (query, forced) switch
        {
            ("", "") => "",
            ("", _) => "?" + forced,
            (_, "") => "?" + query,
            _ => "?" + query + "&" + forced,
        };
        return new Uri(baseAddress, api.endPoint + tail);
    }

    public static async Task<(int Status, byte[] Body)> SendAsync(HttpClient http, Uri baseAddress, APIBase api,
        CancellationToken cancel = default)
    {
        using var message = new HttpRequestMessage(api.method == Method.GET ? HttpMethod.Get : HttpMethod.Post,
            Address(baseAddress, api));
        if (api.method == Method.POST)
        {
            message.Content = new ByteArrayContent(api.ToPostParameter());
            message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        }
        using var response = await http.SendAsync(message, cancel);
        return ((int)response.StatusCode, await response.Content.ReadAsByteArrayAsync(cancel));
    }

    public static async Task<(int Status, byte[] Body)> PostRawAsync(HttpClient http, Uri baseAddress, string path, byte[] body)
    {
        using var response = await http.PostAsync(new Uri(baseAddress, path + "?playerid=0"), new ByteArrayContent(body));
        return ((int)response.StatusCode, await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>IV + AES-CBC under the key of <paramref name="keyMaterial"/> of the given plain bytes.</summary>
    public static byte[] Seal(BodyKeyMaterial keyMaterial, byte[] plain, bool gzip = true)
    {
        var payload = plain;
        if (gzip)
        {
            var output = new MemoryStream();
            using (var z = new GZipStream(output, CompressionLevel.Fastest, leaveOpen: true))
                z.Write(plain);
            payload = output.ToArray();
        }
        var iv = RandomNumberGenerator.GetBytes(16);
        using var aes = Aes.Create();
        aes.Key = keyMaterial.DeriveKey();
        return [.. iv, .. aes.EncryptCbc(payload, iv, PaddingMode.PKCS7)];
    }

    /// <summary>IV + AES-CBC without padding of whole blocks whose last byte is not valid PKCS#7.</summary>
    public static byte[] SealWithBadPadding(BodyKeyMaterial keyMaterial)
    {
        var plain = new byte[32];
        plain[^1] = 0x00;
        var iv = RandomNumberGenerator.GetBytes(16);
        using var aes = Aes.Create();
        aes.Key = keyMaterial.DeriveKey();
        return [.. iv, .. aes.EncryptCbc(plain, iv, PaddingMode.None)];
    }

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>Key material that differs from the default in one table byte.</summary>
    public static BodyKeyMaterial OtherKey()
    {
        var table = Convert.FromHexString("00112233445566778899AABBCCDDEEFF");
        return new BodyKeyMaterial(table, 3);
    }
}
