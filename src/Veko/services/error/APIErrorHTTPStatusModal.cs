using System.Globalization;
using Engine.UI;

namespace Veko.Service;

/// <summary>The error modal for an HTTP status other than 200: shows the status as a support code.</summary>
public sealed class APIErrorHTTPStatusModal : ErrorModalBase
{
    public Text? text;

    /// <summary>Takes the status as a boxed 64-bit integer: 503 shows "サポートコード" and, below, [410503].</summary>
    public override void Setup(object? data)
    {
        if (data is not long status || !text) return;
        text!.text = "サポートコード\n" + string.Format(CultureInfo.InvariantCulture, "[410{0:D3}]", status);
    }
}
