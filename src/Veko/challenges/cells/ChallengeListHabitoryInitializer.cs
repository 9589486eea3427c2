/*
 * Adds the kind tag and the restore detail button to the common cell fill. Fill sets these by row
 * type and then calls the base Fill; a tap on the button reaches OpenRestoreDetail, which
 * publishes the modal request with the row.
 */
using Engine;
using Engine.UI;
using Tellun;

namespace Veko.UI;

/// <summary>Cells of the habitory tab (3): the common fill plus the kind tag, and a detail button on restore rows.</summary>
public sealed class ChallengeListHabitoryInitializer : ChallengeListCellInitializer
{
    public const string RestoreDetailModal = "ChallengeRestoreDetailModal";

    protected override void Fill(Transform cell, ChallengeListViewOrder row)
    {
        // Both cases set the two tags and the detail part, because a reused cell may still show
        // the other kind. A row of another type leaves them untouched.
        switch (row.type)
        {
            case ChallengeListViewOrder.Type.Restore:
                cell.Find("Kind/Restore")?.gameObject.SetActive(true);
                cell.Find("Detail")?.gameObject.SetActive(true);
                cell.Find("Kind/Area")?.gameObject.SetActive(false);
                if (cell.Find("Detail/Button")?.GetComponent<Button>() is { } detail)
                {
                    // A reused cell drops the handler of the row it showed before.
                    detail.onClick.RemoveAllListeners();
                    detail.onClick.AddListener(() => OpenRestoreDetail(row));
                }
                break;
            case ChallengeListViewOrder.Type.Area:
                cell.Find("Kind/Area")?.gameObject.SetActive(true);
                cell.Find("Kind/Restore")?.gameObject.SetActive(false);
                cell.Find("Detail")?.gameObject.SetActive(false);
                break;
        }
        base.Fill(cell, row);
    }

    public void OpenRestoreDetail(ChallengeListViewOrder row)
    {
        // The base's Update runs this countdown down, so a second tap within 0.3 s opens nothing.
        if (buttonTimer > 0) return;
        buttonTimer = 0.3f;
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, Audio.SE.OpenModal);
        this.Publish(Service.Topic.Modal.Request.OpenToOverlap, RestoreDetailModal, (object?)row);
    }
}
