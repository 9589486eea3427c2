using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A picture (or, without one, a tinted rectangle). A sprite that nobody supplied is looked up by
/// its <see cref="spriteName"/> through <see cref="SpriteRenderer.TextureLookup"/> (the placeholder
/// art), so every screen stays readable.
/// </summary>
public sealed class Image : Graphic
{
    public Texture? sprite;
    /// <summary>Name of the asked-for picture, drawn as a placeholder while <see cref="sprite"/> is not set.</summary>
    public string? spriteName;
    public ImageType type = ImageType.Simple;
    /// <summary>Sliced borders in picture pixels: left, bottom, right, top.</summary>
    public Vector4 border;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>0..1.</summary>
    public float fillAmount = 1f;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.</summary>
    public int fillOrigin;
    public bool preserveAspect;

    [NonSerialized] private string? lookedUpName;
    [NonSerialized] private Texture? lookedUpTexture;

    /// <summary>The picture drawn now: the sprite, or the one found for its name.</summary>
    public Texture? shownTexture
    {
        get
        {
            if (sprite is not null) return sprite;
            if (string.IsNullOrEmpty(spriteName) || SpriteRenderer.TextureLookup is not { } lookup) return null;
            if (!ReferenceEquals(spriteName, lookedUpName))
            {
                lookedUpName = spriteName;
                lookedUpTexture = lookup(spriteName!);
            }
            return lookedUpTexture;
        }
    }

    /// <summary>Gives the rectangle the picture's own pixel size.</summary>
    public void SetNativeSize()
    {
        if (shownTexture is not { } t) return;
        var rt = rectTransform;
        rt.SetSizeWithCurrentAnchors(0, t.Width);
        rt.SetSizeWithCurrentAnchors(1, t.Height);
    }

    internal override void Draw(in UIDrawContext ctx, float alpha)
    {
        Color32 tint = Tint(color, alpha);
        if (tint.A == 0) return;
        RectF r = rectTransform.rect;
        Texture? tex = shownTexture;
        string owner = gameObject.name;
        if (material is { shaderName: Shader.CircleCut } cut)
        {
            CircleCutDrawing.Draw(ctx, r, tex, tint, owner, cut.GetFloat(Shader.PropertyToID(Shader.CircleRadiusProperty)));
            return;
        }
        if (tex is not null && material is { shaderName: Shader.FlatFill }) tex = FlatFillTextures.Of(tex);
        if (tex is null)
        {
            DrawUntextured(ctx, r, tint, owner);
            return;
        }
        if (preserveAspect && type != ImageType.Sliced) r = Fit(r, tex.Width, tex.Height);
        switch (type)
        {
            case ImageType.Sliced when border != Vector4.Zero: DrawSliced(ctx, r, tex, tint, owner); break;
            case ImageType.Filled: DrawFilled(ctx, r, tex, tint, owner); break;
            default: ctx.Sprite(r, tex, new RectF(0, 0, 1, 1), tint, owner); break;
        }
    }

    private void DrawUntextured(in UIDrawContext ctx, RectF r, Color32 tint, string owner)
    {
        if (type == ImageType.Filled) r = FillRect(r, out _);
        ctx.Rect(r, tint, owner);
    }

    private static RectF Fit(RectF r, int w, int h)
    {
        if (w <= 0 || h <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float aspect = (float)w / h;
        if (r.Width / r.Height > aspect)
        {
            float nw = r.Height * aspect;
            return new RectF(r.X + (r.Width - nw) * 0.5f, r.Y, nw, r.Height);
        }
        float nh = r.Width / aspect;
        return new RectF(r.X, r.Y + (r.Height - nh) * 0.5f, r.Width, nh);
    }

    private void DrawFilled(in UIDrawContext ctx, RectF r, Texture tex, Color32 tint, string owner)
    {
        RectF shown = FillRect(r, out RectF source);
        ctx.Sprite(shown, tex, source, tint, owner);
    }

    /// <summary>The shown part of the rectangle (local, y up) and of the picture (normalised, y down).</summary>
    private RectF FillRect(RectF r, out RectF source)
    {
        float f = Math.Clamp(fillAmount, 0f, 1f);
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * f;
            bool fromRight = fillOrigin == 1;
            source = fromRight ? new RectF(1 - f, 0, f, 1) : new RectF(0, 0, f, 1);
            return fromRight ? new RectF(r.Right - w, r.Y, w, r.Height) : new RectF(r.X, r.Y, w, r.Height);
        }
        float h = r.Height * f;
        bool fromTop = fillMethod == FillMethod.Vertical && fillOrigin == 1;
        source = fromTop ? new RectF(0, 0, 1, f) : new RectF(0, 1 - f, 1, f);
        return fromTop ? new RectF(r.X, r.Bottom - h, r.Width, h) : new RectF(r.X, r.Y, r.Width, h);
    }

    private void DrawSliced(in UIDrawContext ctx, RectF r, Texture tex, Color32 tint, string owner)
    {
        // Borders in picture pixels map 1:1 to canvas units, shrunk when the rectangle is too small.
        float l = border.X, b = border.Y, rt = border.Z, t = border.W;
        float sx = l + rt > r.Width && l + rt > 0 ? r.Width / (l + rt) : 1f;
        float sy = b + t > r.Height && b + t > 0 ? r.Height / (b + t) : 1f;
        float[] xs = [r.X, r.X + l * sx, r.Right - rt * sx, r.Right];
        float[] ys = [r.Y, r.Y + b * sy, r.Bottom - t * sy, r.Bottom];
        float[] us = [0, l / tex.Width, 1 - rt / tex.Width, 1];
        float[] vs = [1, 1 - b / tex.Height, t / tex.Height, 0]; // picture rows run top-down
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var dst = new RectF(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                var src = new RectF(us[i], vs[j + 1], us[i + 1] - us[i], vs[j] - vs[j + 1]);
                ctx.Sprite(dst, tex, src, tint, owner);
            }
    }
}
