using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Draws a picture centred on its object, <see cref="size"/> world units large (times the object's
/// scale), rotated with it. Without a texture the sprite is looked up by <see cref="spriteName"/>
/// through <see cref="TextureLookup"/>; with none found it is drawn as a rectangle of its colour.
/// Sorted by sorting layer, then order in layer, then depth (larger z further back), then age.
/// </summary>
public sealed class SpriteRenderer : Behaviour
{
    private static readonly List<SpriteRenderer> enabledRenderers = new(1024);

    public Texture? texture;
    /// <summary>Name of the picture, used to find a texture (or a placeholder) when none is set.</summary>
    public string? spriteName;
    public Color32 color = Color32.White;
    public string sortingLayerName = SortingLayers.Default;
    public int sortingOrder;
    public Vector2 size = Vector2.One;
    public bool flipX;
    public bool flipY;
    /// <summary>Drawn plainly without one; see <see cref="Shader"/> for the shaders that change the drawing.</summary>
    public Material? material;

    /// <summary>Finds a texture for a sprite name (placeholder art plugs in here).</summary>
    public static Func<string, Texture?>? TextureLookup { get; set; }

    internal int registryIndex = -1;
    internal long sequence = -1;
    private static long nextSequence;
    private string? lookedUpName;
    private Texture? lookedUpTexture;

    internal static List<SpriteRenderer> Enabled => enabledRenderers;

    /// <summary>The texture drawn: the one set, else the one found for the sprite name.</summary>
    public Texture? ResolvedTexture
    {
        get
        {
            if (texture is not null) return texture;
            if (spriteName is null || TextureLookup is null) return null;
            if (!ReferenceEquals(spriteName, lookedUpName))
            {
                lookedUpName = spriteName;
                lookedUpTexture = TextureLookup(spriteName);
            }
            return lookedUpTexture;
        }
    }

    protected override void OnEnable()
    {
        if (sequence < 0) sequence = nextSequence++;
        registryIndex = enabledRenderers.Count;
        enabledRenderers.Add(this);
    }

    protected override void OnDisable()
    {
        int i = registryIndex;
        if (i < 0) return;
        int last = enabledRenderers.Count - 1;
        SpriteRenderer moved = enabledRenderers[last];
        enabledRenderers[i] = moved;
        moved.registryIndex = i;
        enabledRenderers.RemoveAt(last);
        registryIndex = -1;
    }

    internal static void Reset()
    {
        enabledRenderers.Clear();
        nextSequence = 0;
    }
}
