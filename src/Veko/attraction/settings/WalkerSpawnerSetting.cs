namespace Veko.Attraction;

/// <summary>A spawner's ranges: time between walkers, step time and rest of its walkers.</summary>
public sealed class WalkerSpawnerSetting
{
    public float minSpawnInterval;
    public float maxSpawnInterval;
    public float minSpeed;
    public float maxSpeed;
    public float minInterval;
    public float maxInterval;
}
