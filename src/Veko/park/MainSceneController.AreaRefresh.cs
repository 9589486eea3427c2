using System.Collections;
using Engine;
using Tellun;
using Veko.Service.API;

namespace Veko.Main;

public sealed partial class MainSceneController
{
    /// <summary>
    /// Asks the server for the shown area ("api/user_area") behind the hidden park buttons, keeping
    /// the friends present before it for the result presentation and the first-visit navigation.
    /// </summary>
    public IEnumerator ExecuteApiArea()
    {
        FriendAppearCheckService.SnapshotFriendsBeforeAppear(areaId);

        bool hideUIFinished = false;
        this.Subscribe("Main.Notice.HideUIFinished", () => hideUIFinished = true);
        this.Publish("Main.Request.HideUI");
        DataCache.SetTemporayUserParams();

        bool areaApiFinished = false;
        var fields = new Dictionary<string, object?> { ["playerid"] = DataCache.User?.playerid ?? 0, ["area_id"] = areaId };
        while (!hideUIFinished) yield return null;

        ApiUtil.Request<Area>(fields, parser =>
        {
            tavomanCastResult = parser.GetTavomanCastResult();
            if (SettingsStore.GetInt(FirstVisitAreaKey, 0) == 0)
            {
                navigationAreaInstance = parser.GetNavigationArea();
                SettingsStore.SetInt(FirstVisitAreaKey, 1);
                SettingsStore.Save();
                if (navigationAreaInstance is { exists: true }) navigationAreaDrawFlag = true;
            }
            if (DataCache.HasTavomanTimings()) this.Publish("FriendAppearCheck.Request.Start");
            areaApiFinished = true;
        });
        while (!areaApiFinished) yield return null;
    }
}
