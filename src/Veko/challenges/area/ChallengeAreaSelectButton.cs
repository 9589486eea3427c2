using Engine.UI;
using Veko.Service.API;

namespace Veko.UI;

/// <summary>A stand-alone opener of the area chooser, without an area; pressable once the player owns more than one area.</summary>
public sealed class ChallengeAreaSelectButton : OpenButtonBase
{
    public override OpenType openType => OpenType.Overlap;

    public override string path => ChallengeModal.AreaSelectModal;

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button) button.interactable = DataCache.UserAreaDict.Count > 1;
    }
}
