using Engine;

namespace Veko.Attraction;

/// <summary>Inactive copies of one grid-object template; a dry pool grows by one copy per rent and warns.</summary>
public sealed class GridBaseObjectPool
{
    public const string DryWarning = "オブジェクトプール不足 ";

    private readonly GridBaseObject template;
    private readonly Transform? parent;
    private readonly Queue<GridBaseObject> queue = new();

    public GridBaseObjectPool(GridBaseObject template, int size, Transform? parent = null)
    {
        this.template = template ?? throw new ArgumentNullException(nameof(template));
        this.parent = parent;
        for (int i = 0; i < size; i++)
        {
            GridBaseObject copy = MakeCopy();
            copy.gameObject.SetActive(false);
            queue.Enqueue(copy);
        }
    }

    public GridBaseObject Template => template;

    public int Count => queue.Count;

    /// <summary>The oldest inactive copy, activated; a new one (with a warning) when none is left.</summary>
    public GridBaseObject Rent()
    {
        while (queue.Count > 0)
        {
            GridBaseObject copy = queue.Dequeue();
            if (!copy) continue; // destroyed with its scene
            copy.gameObject.SetActive(true);
            return copy;
        }
        Log.Warning(DryWarning + template.name);
        return MakeCopy();
    }

    public T Rent<T>() where T : GridBaseObject => (T)Rent();

    /// <summary>Queues an object that has already deactivated itself.</summary>
    public void Return(GridBaseObject item) => queue.Enqueue(item);

    private GridBaseObject MakeCopy()
    {
        GridBaseObject copy = Engine.Object.Instantiate(template, parent);
        copy.SetPool(this);
        return copy;
    }
}
