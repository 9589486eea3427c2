using Engine;
using Veko.Service.API;

namespace Veko.UI;

/// <summary>
/// The body of "api/user_option_save". The server takes it as the player's whole option record,
/// so every save carries all of it: the three sound flags from the stored options, the three
/// notification flags from the cached player record, and the player id.
/// </summary>
public static class UserOptionRecord
{
    /// <summary>The seven fields; null while no player record is cached (nothing to save yet).</summary>
    public static Dictionary<string, object?>? Fields()
    {
        if (DataCache.User is not { } user) return null;
        return new Dictionary<string, object?>
        {
            ["bgm"] = !Option.BGM.mute,
            ["se"] = !Option.SE.mute,
            ["voice"] = !Option.Voice.mute,
            ["push_remote_all_user"] = user.push_remote_all_user,
            ["push_local_tavoman_blue"] = user.push_local_tavoman_blue,
            ["push_local_tavoman_red"] = user.push_local_tavoman_red,
            ["playerid"] = user.playerid,
        };
    }

    /// <summary>Sends the record with no callback; nothing before login.</summary>
    public static void Save()
    {
        if (Fields() is not { } fields) return;
        if (!ApiUtilService.isAlive)
        {
            Log.Warning("the options were not sent: the request facade is not running");
            return;
        }
        ApiUtil.Request<UserOptionSave>(fields, null);
    }
}
