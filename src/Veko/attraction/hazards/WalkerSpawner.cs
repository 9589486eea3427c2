/*
 * Keeps a row supplied with pooled walkers that share one direction, speed and rest interval.
 * Initialize needs the spawner's grid position set beforehand; it draws the values, places the
 * first walkers and starts the Spawn routine. TimeUp stops that routine but leaves walkers already
 * sent alone.
 */
using System.Collections;
using Engine;
using Tellun;

namespace Veko.Attraction;

/// <summary>
/// An edge cell that sends walkers across its row: one or two at once, placed ahead so the row is
/// busy from the start, then one per spawn interval until the time is up or the row is recycled.
/// </summary>
public sealed class WalkerSpawner : GridBaseObject
{
    public Walker? walkerTemplate;
    public WalkerSpawnerSetting setting = new();
    public bool directionRight;
    public float speed;
    public float interval;

    [NonSerialized] private GridBaseObjectPool? walkerPool;
    [NonSerialized] private Routine? routine;
    [NonSerialized] private float spawnInterval;

    public bool IsSpawning => routine is { IsRunning: true };

    protected override void Start() => this.Subscribe(AttractionTopic.TimeUp, StopSpawning);

    public void Initialize(Func<GridBaseObject, GridBaseObjectPool> poolOf, bool directionRight)
    {
        if (walkerTemplate is null) throw new InvalidOperationException($"spawner '{name}' has no walker template");
        walkerPool = poolOf(walkerTemplate);
        this.directionRight = directionRight;
        speed = AttractionRandom.Range(setting.minSpeed, setting.maxSpeed);
        interval = AttractionRandom.Range(setting.minInterval, setting.maxInterval);

        int column = (int)gridPos.X, row = (int)gridPos.Y;
        int count = AttractionRandom.Range(1, 3);
        for (int i = 0; i < count; i++)
        {
            // The column accumulates, so walkers never share a cell: from column 0 heading right,
            // draws of 5 and 4 place them at 5 and 9.
            column += AttractionRandom.Range(4, 7) * (directionRight ? 1 : -1);
            SendWalker(column, row);
        }
        spawnInterval = AttractionRandom.Range(setting.minSpawnInterval, setting.maxSpawnInterval);
        // A reused spawner may still hold a routine; stopping it first keeps two from feeding the
        // same row.
        StopSpawning();
        routine = StartRoutine(Spawn());
    }

    private void StopSpawning()
    {
        if (routine is not null) StopRoutine(routine);
        routine = null;
    }

    private IEnumerator Spawn()
    {
        // The random extra wait keeps spawners with similar intervals from sending in step.
        yield return new WaitSeconds(AttractionRandom.Range(0f, Settings.game.spawnerFirstWaitSec));
        yield return new WaitSeconds(spawnInterval);
        while (true)
        {
            SendWalker((int)gridPos.X, (int)gridPos.Y);
            yield return new WaitSeconds(spawnInterval);
        }
    }

    private void SendWalker(int column, int row)
    {
        // Rent activates a waiting walker or makes a new one when the pool is dry.
        var walker = walkerPool!.Rent<Walker>();
        // The position comes before Initialize, since the walk started there reads the walker's
        // cell and transform.
        walker.SetGridPos(column, row);
        walker.Initialize(directionRight, speed, interval);
    }
}
