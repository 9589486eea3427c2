using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Veko.Main;

/// <summary>
/// Rescales the park's toys and friends every 90 frames by rates the debug buttons step, keeping each
/// friend's facing. Debug builds only. Shaders are looked up by name at every draw in this engine, so
/// there is nothing to re-apply to the toys' materials.
/// </summary>
public sealed class MainSceneDebugger : Behaviour
{
    public const string AreaName = "Area";
    public const int Period = 90;
    public const float Step = 0.02f;

    public GameObject? area;
    public float toysScaleRate = 0.6f;
    public float friendsScaleRate = 1f;

    protected override void Update()
    {
        if (Time.frameCount % Period != 0) return;
        ChangeScaleForToys();
        ChangeScaleForFriends();
    }

    public void ChangeScaleForToys()
    {
        area = GameObject.Find(AreaName);
        if (area is null) return;
        foreach (var toy in area.GetComponentsInChildren<ToyController>())
            toy.transform.localScale = new Vector3(toysScaleRate, toysScaleRate, 0);
    }

    public void ChangeScaleForFriends()
    {
        area = GameObject.Find(AreaName);
        if (area is null) return;
        foreach (var friend in area.GetComponentsInChildren<FriendController>())
        {
            float x = friend.transform.localScale.X > 0 ? friendsScaleRate : -friendsScaleRate;
            friend.transform.localScale = new Vector3(x, friendsScaleRate, 0);
        }
    }

    public void ChangeScaleForToys(GameObject go, float val)
    {
        toysScaleRate += val;
        Show(go, toysScaleRate);
        ChangeScaleForToys();
    }

    public void ChangeScaleForFriends(GameObject go, float val)
    {
        friendsScaleRate += val;
        Show(go, friendsScaleRate);
        ChangeScaleForFriends();
    }

    public void ChangeScaleUpForToys(GameObject go) => ChangeScaleForToys(go, Step);

    public void ChangeScaleDownForToys(GameObject go) => ChangeScaleForToys(go, -Step);

    public void ChangeScaleUpForFriends(GameObject go) => ChangeScaleForFriends(go, Step);

    public void ChangeScaleDownForFriendys(GameObject go) => ChangeScaleForFriends(go, -Step);

    private static void Show(GameObject go, float rate)
    {
        if (go.GetComponent<Text>() is { } text) text.text = "x" + rate.ToString("G7", CultureInfo.InvariantCulture);
    }
}
