using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Veko.UI;

/// <summary>
/// A friend figure for a motion that a bundle carries only as a picture: the picture on a sprite with
/// the animator stand-in, which has the parameters a figure's animator offers.
/// </summary>
internal static class MotionDebugFigure
{
    public const float Size = 220;
    public const int SortingOrder = 60;
    public static readonly string[] IntParameters = ["walk", "eyebrows", "eye", "mouth"];

    public static GameObject Build(string name, Texture picture)
    {
        var figure = new GameObject(name);
        var view = new GameObject("View");
        view.transform.SetParent(figure.transform, false);
        view.transform.localPosition = new Vector3(0, Size / 2, 0);
        var sprite = view.AddComponent<SpriteRenderer>();
        sprite.texture = picture;
        sprite.size = new Vector2(Size, Size);
        sprite.sortingOrder = SortingOrder;
        var animator = figure.AddComponent<Animator>();
        animator.parameters.Add(new AnimatorParameter { name = "isleft", type = AnimatorParameterType.Bool });
        foreach (string p in IntParameters) animator.parameters.Add(new AnimatorParameter { name = p, type = AnimatorParameterType.Int });
        return figure;
    }
}
