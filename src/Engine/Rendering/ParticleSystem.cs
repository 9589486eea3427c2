using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A small particle emitter: each emitted particle starts at the emitter's position, drifts with a
/// random velocity, fades out over its lifetime and is drawn with the emitter's camera (the main
/// camera when none is set): as a coloured square, or with a texture as one frame of its sheet.
/// </summary>
public sealed class ParticleSystem : Behaviour, IDrawListContributor
{
    private readonly List<Particle> particles = new();
    private readonly Random random = new();

    public float lifetime = 0.6f;
    public float startSize = 0.3f;
    public float speed = 1.5f;
    public Color32 color = new(255, 250, 200, 255);
    public string sortingLayerName = SortingLayers.Default;
    public int sortingOrder = 100;
    public Camera? targetCamera;
    /// <summary>The picture of each particle; a sheet of frames side by side when the sheet has several.</summary>
    public Texture? texture;

    /// <summary>Which frame of the texture sheet the particles show.</summary>
    public readonly TextureSheetAnimation textureSheetAnimation = new();

    /// <summary>Particles alive now.</summary>
    public int particleCount => particles.Count;

    /// <summary>Particles emitted since creation.</summary>
    public int emittedTotal { get; private set; }

    /// <summary>Where the last burst started.</summary>
    public Vector3 lastEmitPosition { get; private set; }

    public Camera? TargetCamera => targetCamera ? targetCamera : Camera.main;
    public int SortingLayerValue => SortingLayers.GetLayerValue(sortingLayerName);
    public int SortingOrder => sortingOrder;
    public float SortDepth => transform.position.Z;

    public void Emit(int count)
    {
        lastEmitPosition = transform.position;
        for (int i = 0; i < count; i++)
        {
            float angle = (float)(random.NextDouble() * Math.PI * 2);
            var velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed * (0.5f + (float)random.NextDouble() * 0.5f);
            particles.Add(new Particle { Position = transform.position, Velocity = velocity });
        }
        emittedTotal += count;
    }

    protected override void OnEnable() => DrawContributors.Add(this);

    protected override void OnDisable() => DrawContributors.Remove(this);

    protected override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= lifetime)
            {
                particles.RemoveAt(i);
                continue;
            }
            p.Position += new Vector3(p.Velocity * dt, 0);
            particles[i] = p;
        }
    }

    public void AddDrawCommands(DrawList list, in CameraView view)
    {
        foreach (var p in particles)
        {
            Vector2 at = view.WorldToFrame(p.Position);
            float side = startSize * view.PixelsPerUnit;
            byte alpha = (byte)(color.A * (1 - p.Age / lifetime));
            var rect = new RectF(at.X - side / 2, at.Y - side / 2, side, side);
            var tint = new Color32(color.R, color.G, color.B, alpha);
            if (texture is null)
            {
                list.Add(DrawCommand.FillRect(rect, tint, gameObject.name));
                continue;
            }
            var sprite = DrawCommand.Sprite(rect, texture, tint, gameObject.name);
            int tiles = Math.Max(1, textureSheetAnimation.numTilesX);
            sprite.Source = new RectF(textureSheetAnimation.Tile / (float)tiles, 0, 1f / tiles, 1);
            list.Add(sprite);
        }
    }

    /// <summary>A texture sheet of <see cref="numTilesX"/> frames; <see cref="frameOverTime"/> (0..1) picks one for the whole lifetime.</summary>
    public sealed class TextureSheetAnimation
    {
        public int numTilesX = 1;
        public float frameOverTime;

        /// <summary>The frame drawn: frameOverTime of the sheet, rounded down, within the sheet.</summary>
        public int Tile => Math.Clamp((int)MathF.Floor(frameOverTime * Math.Max(1, numTilesX) + 1e-4f), 0, Math.Max(1, numTilesX) - 1);
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector2 Velocity;
        public float Age;
    }
}
