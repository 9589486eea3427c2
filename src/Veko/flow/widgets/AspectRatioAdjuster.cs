using System.Collections;
using Engine;
using Engine.Rendering;

namespace Veko.UI;

/// <summary>Fits its camera's viewport to the 750 x 1334 portrait design, with bars where the screen's shape differs.</summary>
public sealed class AspectRatioAdjuster : Behaviour
{
    public int expectedWidth = 750;
    public int expectedHeight = 1334;
    public Camera? targetCamera;

    protected override void Awake()
    {
        targetCamera = GetComponent<Camera>();
        if (targetCamera) targetCamera!.enabled = false;
    }

    protected override void Start() => StartRoutine(FitThenShow());

    private IEnumerator FitThenShow()
    {
        expectedWidth = 750;
        expectedHeight = 1334;
        if (GameContext.safeAreaExists)
        {
            expectedWidth = Screen.width;
            expectedHeight = Screen.height;
        }
        if (targetCamera) targetCamera!.rect = FitViewport(Screen.width, Screen.height, expectedWidth, expectedHeight);
        yield return null;
        if (targetCamera) targetCamera!.enabled = true;
        Destroy(this);
    }

    /// <summary>The viewport (fractions of the screen, origin bottom left) that shows the design size whole and centred.</summary>
    public static RectF FitViewport(int screenWidth, int screenHeight, int expectedWidth, int expectedHeight)
    {
        float design = (float)expectedWidth / expectedHeight;
        float screen = (float)screenWidth / screenHeight;
        if (design > screen)
        {
            float h = (float)(expectedHeight * (long)screenWidth) / (screenHeight * (long)expectedWidth);
            return new RectF(0, (1 - h) * 0.5f, 1, h);
        }
        float w = (float)(expectedWidth * (long)screenHeight) / (expectedHeight * (long)screenWidth);
        return new RectF((1 - w) * 0.5f, 0, w, 1);
    }
}
