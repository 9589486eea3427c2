using Engine;

namespace Veko.Attraction;

/// <summary>Inactive copies of a plain scene object (effects); a dry pool makes a new copy silently.</summary>
public sealed class ObjectPool
{
    private readonly GameObject template;
    private readonly Transform? parent;
    private readonly Queue<GameObject> queue = new();

    /// <param name="rootNode">Where the copies hang; by default under the template's parent.</param>
    public ObjectPool(GameObject template, int size, Transform? rootNode = null)
    {
        this.template = template ?? throw new ArgumentNullException(nameof(template));
        parent = rootNode ?? template.transform.parent;
        for (int i = 0; i < size; i++)
        {
            GameObject copy = Engine.Object.Instantiate(template, parent);
            copy.SetActive(false);
            queue.Enqueue(copy);
        }
    }

    public int Count => queue.Count;

    public GameObject Rent()
    {
        while (queue.Count > 0)
        {
            GameObject copy = queue.Dequeue();
            if (!copy) continue;
            copy.SetActive(true);
            return copy;
        }
        GameObject made = Engine.Object.Instantiate(template, parent);
        made.SetActive(true);
        return made;
    }

    public void Return(GameObject item)
    {
        item.SetActive(false);
        queue.Enqueue(item);
    }
}
