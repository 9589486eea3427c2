using System.Collections;
using System.Numerics;
using AssetBundles.Manager;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tellun;

namespace Veko.UI;

/// <summary>
/// Shows a picture from a bundle in its image: loads it in the background (the latest request
/// wins), shows it and fades the tint in over <see cref="kFadeTime"/>. While loading, and when the
/// picture cannot be had, the image stays in its start tint.
/// </summary>
public sealed class ImageAsync : Behaviour
{
    public const float kFadeTime = 0.25f;
    private const string LoadRoutine = "LoadPicture";

    public bool setToNativeSize;
    public bool preserveAspect;
    public bool enableMaximumSize;
    public Vector2 maximumSize;
    public string? bundleName;
    public string? assetName;
    public ColorF startColor;
    public ColorF endColor;
    public Image? image;
    /// <summary>A load was asked for and starts on the next frame.</summary>
    public bool beStartRoutine;
    /// <summary>The picture loaded last; kept while inactive.</summary>
    public Texture? sprite;

    /// <summary>Where pictures come from: (bundle, asset) to a load to wait on, or null when the bundle manifest is missing.</summary>
    public static Func<string, string, AssetBundleLoadAssetOperation?> PictureLoader { get; set; } = LoadFromBundles;

    public static AssetBundleLoadAssetOperation? LoadFromBundles(string bundleName, string assetName) =>
        AssetBundleManager.LoadAssetAsync(bundleName, assetName, typeof(Texture));

    private static readonly ColorF ClearWhite = new(1, 1, 1, 0);

    protected override void Awake()
    {
        image = GetComponent<Image>();
        if (image) image!.color = ClearWhite;
    }

    public void LoadAsync(string bundleName, string assetName) => LoadAsync(bundleName, assetName, ClearWhite, ColorF.White);

    public void LoadAsync(string bundleName, string assetName, ColorF startColor, ColorF endColor)
    {
        sprite = null;
        this.bundleName = bundleName;
        this.assetName = assetName;
        this.startColor = startColor;
        this.endColor = endColor;
        image ??= GetComponent<Image>();
        if (image) image!.color = startColor;
        beStartRoutine = true;
    }

    protected override void Update()
    {
        if (!beStartRoutine) return;
        beStartRoutine = false;
        StopRoutine(LoadRoutine);
        StartRoutine(LoadRoutine, Load(bundleName!, assetName!));
    }

    protected override void OnEnable()
    {
        if (sprite is not null) SetImage(sprite);
        else if (!string.IsNullOrEmpty(bundleName) && !string.IsNullOrEmpty(assetName)) LoadAsync(bundleName!, assetName!, startColor, endColor);
    }

    protected override void OnDisable()
    {
        bundleName = null;
        assetName = null;
        if (image)
        {
            image!.sprite = null;
            image.color = ClearWhite;
        }
        StopRoutine(LoadRoutine);
        loadRunning = false;
    }

    /// <summary>Whether a load is asked for or under way: false once its picture is shown or the load found none.</summary>
    public bool isLoading => beStartRoutine || loadRunning;

    private bool loadRunning;

    private IEnumerator Load(string bundle, string asset)
    {
        loadRunning = true;
        AssetBundleLoadAssetOperation? load = PictureLoader(bundle, asset);
        if (load is null)
        {
            loadRunning = false;
            yield break;
        }
        yield return load;
        loadRunning = false;
        if (load.GetAsset<Texture>() is not { } picture) yield break;
        SetImage(picture);
        this.Publish(NeighbourTopics.ImageAsyncLoadFinished, bundle, asset);

        float elapsed = 0f;
        SetTint(Lerp(startColor, endColor, 0f));
        yield return null;
        while (true)
        {
            elapsed += Time.deltaTime;
            if (elapsed >= kFadeTime)
            {
                SetTint(endColor);
                yield break;
            }
            SetTint(Lerp(startColor, endColor, elapsed * 4f));
            yield return null;
        }
    }

    /// <summary>Shows a picture opaque, sized as the display options say.</summary>
    public void SetImage(Texture picture)
    {
        sprite = picture;
        if (!image) return;
        image!.sprite = picture;
        image.color = ColorF.White;
        image.preserveAspect = preserveAspect;
        if (setToNativeSize) image.SetNativeSize();
        if (enableMaximumSize)
        {
            RectF r = image.rectTransform.rect;
            image.rectTransform.SetSizeWithCurrentAnchors(0, Math.Min(r.Width, maximumSize.X));
            image.rectTransform.SetSizeWithCurrentAnchors(1, Math.Min(r.Height, maximumSize.Y));
        }
    }

    private void SetTint(ColorF c)
    {
        if (image) image!.color = c;
    }

    private static ColorF Lerp(ColorF a, ColorF b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new ColorF(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
}
