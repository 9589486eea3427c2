/*
 * Binds a TalkListViewOrder to a list cell by child path; a missing child is skipped, and an item
 * of another type leaves the cell untouched.
 */
using Engine;
using Engine.UI;
using Master;
using Veko.UI;

namespace Veko.Collection;

/// <summary>Fills one conversation row of the archive's list: number, title, "New", the faces of its friends and its tap action.</summary>
public sealed class WumoTalkListInitializer : ListInitializer
{
    public override bool IsHorizontal => false;

    public override void SetupCell(Transform cell, object? item, int index)
    {
        if (item is not TalkListViewOrder row) return;
        if (cell.Find("ImageNo/Text")?.GetComponent<Text>() is { } no) no.text = row.masterTalk.No0Filled();
        if (cell.Find("Title")?.GetComponent<Text>() is { } title) title.text = row.masterTalk.title;
        // A row without a player record has a null userTalk and shows no "New".
        cell.Find("New")?.gameObject.SetActive(row.userTalk?.newable == true);
        if (cell.Find("ParentFaceIcon")?.GetComponent<FriendFaceIcon>() is { } faces)
            faces.SetFaceIcon(FriendTalkFriend.GetByTalk(row.masterTalk.id).Select(f => (long)f.friend_id));
        if (cell.Find("Button")?.GetComponent<Button>() is { } button)
        {
            // Cells are used again for other rows, so the previous listener must go first, or one
            // tap would also open the earlier row's conversation.
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() => row.buttonAction?.Invoke());
        }
    }
}
