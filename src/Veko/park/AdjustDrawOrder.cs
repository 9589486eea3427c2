using Engine.Rendering;

namespace Veko.Main;

/// <summary>Sorting orders of park objects: the rest-choice arrow's fixed order and the order of placed toys.</summary>
public static class AdjustDrawOrder
{
    public enum ObjType
    {
        SelectRestArrow = 0,
    }

    public static readonly IReadOnlyDictionary<ObjType, int> OrderInLayerDict = new Dictionary<ObjType, int> { [ObjType.SelectRestArrow] = 60 };

    public static void SetOrderInLayer(SpriteRenderer renderer, ObjType objType) => renderer.sortingOrder = OrderInLayerDict[objType];

    /// <summary>Every placed toy draws at the same order whatever its height.</summary>
    public static int GetSortingOrderByPosY(float posY) => 41;
}
