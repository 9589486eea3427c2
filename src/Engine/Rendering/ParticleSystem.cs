using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A small particle emitter: each emitted particle starts at the emitter's position, drifts with a
/// random velocity, fades out over its lifetime and is drawn as a coloured square with the
/// emitter's camera (the main camera when none is set).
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
            list.Add(DrawCommand.FillRect(new RectF(at.X - side / 2, at.Y - side / 2, side, side), new Color32(color.R, color.G, color.B, alpha), gameObject.name));
        }
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector2 Velocity;
        public float Age;
    }
}
