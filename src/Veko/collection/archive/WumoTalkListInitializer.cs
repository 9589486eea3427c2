using Engine;
using Engine.UI;
using Master;
using Veko.UI;

namespace Veko.Collection;

/// <summary>Fills one conversation row: number, title, "New", the faces of its friends and its tap action.</summary>
public static class WumoTalkListInitializer
{
    public static void Fill(Transform cell, TalkListViewOrder row)
    {
        if (cell.Find("ImageNo/Text")?.GetComponent<Text>() is { } no) no.text = row.masterTalk.No0Filled();
        if (cell.Find("Title")?.GetComponent<Text>() is { } title) title.text = row.masterTalk.title;
        cell.Find("New")?.gameObject.SetActive(row.userTalk?.newable == true);
        if (cell.Find("ParentFaceIcon")?.GetComponent<FriendFaceIcon>() is { } faces)
            faces.SetFaceIcon(FriendTalkFriend.GetByTalk(row.masterTalk.id).Select(f => (long)f.friend_id));
        if (cell.Find("Button")?.GetComponent<Button>() is { } button)
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() => row.buttonAction?.Invoke());
        }
    }
}
