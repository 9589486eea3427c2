using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>"bun-select": the park with the ball, and the bun button tapped: the bun selection opens over it.</summary>
public sealed class BunSelectShowcase : BunParkShowcase
{
    public override string Name => "bun-select";
    public override string Description => "the bun button tapped in the park: the bun selection opens over it";

    protected override IEnumerator InPark(Behaviour runner)
    {
        // The park of a player met this session may not have asked for its area yet: the showcase asks, so the button sees the toys.
        var user = DataCache.User!;
        yield return ApiUtil.RequestAsync<Area>(new Dictionary<string, object?> { ["playerid"] = user.playerid, ["area_id"] = user.last_accessed_area_id }, null);
        // The modal service drops a request while it is busy: the button is tapped again until the selection opens.
        var button = GameObject.Find("UI Canvas/Panel/Contents/InvisibleGroup/TavomanButton")!.GetComponent<Engine.UI.Button>()!;
        while (GameContext.GetModalStackPeek() != Modal.TavomanSelect || ModalService.instance!.triggered)
        {
            if (GameContext.CheckGamePhaseScreenTapOk() && !ModalService.instance!.triggered && GameContext.GetModalStackPeek() is null) button.onClick.Invoke();
            yield return new WaitRealSeconds(1f);
        }
        Shown("bun-select shown");
    }
}
