using System.Globalization;
using Engine.UI;

namespace Veko.UI;

/// <summary>The notice after receiving every present: its text tells how many.</summary>
public sealed class PresentReceiveAllModal : FadeModalBase
{
    public Text? message;

    public override void Setup(object? data)
    {
        if (message && data is int count)
            message!.text = (message.text ?? "").Replace("XX", count.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }
}
