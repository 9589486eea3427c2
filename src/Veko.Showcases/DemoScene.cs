using System.Numerics;
using Engine.Rendering;
using Engine.SceneManagement;

namespace Veko.Showcases;

/// <summary>
/// The start scene until the game's start-up chain exists: a camera, a placeholder sprite and the
/// <see cref="DemoScreen"/> overlay, built from engine objects.
/// </summary>
public static class DemoScene
{
    public const string Name = "DemoStart";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        // Half the frame's height in world units: one unit is one frame pixel, origin at the centre.
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.orthographicSize = Screen.height / 2f;
        camera.backgroundColor = DemoLayout.Background;

        var friend = new GameObject("Friend").AddComponent<SpriteRenderer>();
        friend.spriteName = DemoLayout.SpriteAsset;
        var r = DemoLayout.Sprite;
        friend.size = new Vector2(r.Width, r.Height);
        friend.transform.position = new Vector3(r.X + r.Width / 2 - Screen.width / 2f, Screen.height / 2f - (r.Y + r.Height / 2), 0);

        new GameObject("Panel").AddComponent<DemoScreen>();
        new GameObject("BundlePictures").AddComponent<BundleShowcase>();
    }
}
