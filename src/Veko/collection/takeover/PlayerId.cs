/*
 * Writes the cached player id into the Text on the same object, once on Awake and again whenever
 * the request that ended was a registration or an init. Without a user id the text is blank.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Tellun;
using Veko.Service.API;

namespace Veko.UI;

/// <summary>"プレイヤーID:" and the player id, redrawn after a registration or init answer.</summary>
public sealed class PlayerId : Behaviour
{
    protected override void Awake()
    {
        var text = GetComponent<Text>();
        Draw(text);
        this.Subscribe<string>("Veko.API.Notice.RequestEnd", topic =>
        {
            if (topic is "Veko.API.Response.UserRegister" or "Veko.API.Response.Init") Draw(text);
        });
    }

    private static void Draw(Text? text)
    {
        if (text) text!.text = DataCache.HasUserId() ? "プレイヤーID:" + DataCache.UserId.ToString(CultureInfo.InvariantCulture) : "";
    }
}
