using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of an object and its place in the tree (parent, ordered children).
/// World placement is 2D: x/y follow parent translation, z-rotation and scale; z adds up.
/// Rotation is kept as Euler angles in degrees; only z takes part in the world placement.
/// Subclasses (such as a UI rect transform) are created through the GameObject constructor.
/// </summary>
public class Transform : Component
{
    internal Transform? parentValue;
    internal readonly List<Transform> children = new(0);

    private Vector3 localPositionValue;
    private Vector3 localEulerValue;
    private Vector3 localScaleValue = Vector3.One;

    private bool worldDirty = true;
    private Matrix3x2 worldMatrix;
    private float worldZ;
    private float worldRotationZ;
    private Vector2 worldScale;

    public Transform? parent
    {
        get => parentValue;
        set => SetParent(value, worldPositionStays: true);
    }

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t.parentValue is not null) t = t.parentValue;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>The children in order (read-only view; do not hold it across changes).</summary>
    public IReadOnlyList<Transform> Children => children;

    public Vector3 localPosition
    {
        get => localPositionValue;
        set { localPositionValue = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => localEulerValue;
        set { localEulerValue = value; MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set { localScaleValue = value; MarkDirty(); }
    }

    public Vector3 position
    {
        get
        {
            UpdateWorld();
            return new Vector3(worldMatrix.M31, worldMatrix.M32, worldZ);
        }
        set
        {
            if (parentValue is null) { localPosition = value; return; }
            Vector3 p = parentValue.InverseTransformPoint(value);
            localPosition = p;
        }
    }

    /// <summary>World Euler angles: x and y as local, z summed along the parents.</summary>
    public Vector3 eulerAngles
    {
        get
        {
            UpdateWorld();
            return new Vector3(localEulerValue.X, localEulerValue.Y, worldRotationZ);
        }
        set
        {
            float parentZ = parentValue is null ? 0 : parentValue.eulerAngles.Z;
            localEulerAngles = new Vector3(value.X, value.Y, value.Z - parentZ);
        }
    }

    /// <summary>Scale in the world (product of the local scales along the parents).</summary>
    public Vector3 lossyScale
    {
        get
        {
            UpdateWorld();
            return new Vector3(worldScale.X, worldScale.Y, localScaleValue.Z);
        }
    }

    /// <summary>Local-to-world matrix of the x/y plane.</summary>
    public Matrix3x2 localToWorldMatrix
    {
        get { UpdateWorld(); return worldMatrix; }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        UpdateWorld();
        Vector2 p = Vector2.Transform(new Vector2(local.X, local.Y), worldMatrix);
        return new Vector3(p.X, p.Y, worldZ + local.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        UpdateWorld();
        if (!Matrix3x2.Invert(worldMatrix, out Matrix3x2 inverse)) return new Vector3(0, 0, world.Z - worldZ);
        Vector2 p = Vector2.Transform(new Vector2(world.X, world.Y), inverse);
        return new Vector3(p.X, p.Y, world.Z - worldZ);
    }

    public void Translate(Vector3 delta) => localPosition = localPositionValue + delta;

    /// <summary>
    /// Moves this object under <paramref name="newParent"/> (null: a root of its current scene),
    /// as the last child. With <paramref name="worldPositionStays"/> the world position is kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentValue) return;
        if (newParent is not null)
        {
            if (newParent.destroyed) throw new InvalidOperationException($"cannot parent '{name}' under a destroyed object");
            for (Transform? t = newParent; t is not null; t = t.parentValue)
                if (t == this) throw new InvalidOperationException($"cannot parent '{name}' under its own child '{newParent.name}'");
        }
        Vector3 worldPos = worldPositionStays ? position : default;
        Vector3 worldEuler = worldPositionStays ? eulerAngles : default;
        Vector3 worldScaleKept = worldPositionStays ? lossyScale : default;

        GameObject go = gameObject;
        Transform? oldParent = parentValue;
        if (oldParent is not null) oldParent.children.Remove(this);
        else go.sceneValue?.roots.Remove(go);

        parentValue = newParent;
        oldParent?.OnChildrenChanged();
        if (newParent is not null)
        {
            newParent.children.Add(this);
            newParent.OnChildrenChanged();
            World.SetSceneRecursive(go, newParent.gameObject.sceneValue);
        }
        else
        {
            SceneManagement.Scene target = go.sceneValue ?? SceneManagement.SceneManager.CreationTarget;
            target.roots.Add(go);
            World.SetSceneRecursive(go, target);
        }
        MarkDirty();
        if (worldPositionStays)
        {
            position = worldPos;
            eulerAngles = worldEuler;
            Vector3 ps = newParent is null ? Vector3.One : newParent.lossyScale;
            localScale = new Vector3(Div(worldScaleKept.X, ps.X), Div(worldScaleKept.Y, ps.Y), localScaleValue.Z);
        }
        OnParentChanged();
        World.RefreshActive(go);
    }

    /// <summary>Places a detached clone under a parent, keeping its local placement.</summary>
    internal void SetParentForClone(Transform newParent)
    {
        parentValue = newParent;
        newParent.children.Add(this);
        newParent.OnChildrenChanged();
        World.SetSceneRecursive(gameObject, newParent.gameObject.sceneValue);
        worldDirty = false;
        MarkDirty();
        OnParentChanged();
    }

    /// <summary>Makes a detached clone a root of the scene new objects go to.</summary>
    internal void AttachAsRoot()
    {
        SceneManagement.Scene target = SceneManagement.SceneManager.CreationTarget;
        target.roots.Add(gameObject);
        World.SetSceneRecursive(gameObject, target);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Called after this transform moved to another parent (for layout-aware subclasses).</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>Called when this transform's or a parent's placement changed (once until the world placement is read again).</summary>
    protected virtual void OnPlacementChanged() { }

    /// <summary>Called after a child was added, removed or moved to another sibling index.</summary>
    protected virtual void OnChildrenChanged() { }

    internal void NotifyChildrenChanged() => OnChildrenChanged();

    public int GetSiblingIndex()
    {
        if (parentValue is not null) return parentValue.children.IndexOf(this);
        GameObject go = gameObject;
        return go.sceneValue?.roots.IndexOf(go) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        GameObject go = gameObject;
        if (parentValue is not null)
        {
            Move(parentValue.children, this, index);
            parentValue.OnChildrenChanged();
        }
        else if (go.sceneValue is not null) Move(go.sceneValue.roots, go, index);
    }

    private static void Move<T>(List<T> list, T item, int index)
    {
        list.Remove(item);
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.parentValue)
            if (t == other) return true;
        return false;
    }

    /// <summary>Finds a descendant by relative path ("Panel/Text"), inactive ones included.</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            if (end > start)
            {
                Transform? next = current.FindChild(path.AsSpan(start, end - start));
                if (next is null) return null;
                current = next;
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    private Transform? FindChild(ReadOnlySpan<char> childName)
    {
        foreach (Transform c in children)
            if (childName.SequenceEqual(c.gameObject.name)) return c;
        return null;
    }

    /// <summary>The path of names from the root, "/Root/Child".</summary>
    public string GetPath()
    {
        var parts = new Stack<string>();
        for (Transform? t = this; t is not null; t = t.parentValue) parts.Push(t.gameObject.name);
        return "/" + string.Join('/', parts);
    }

    private void MarkDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        OnPlacementChanged();
        foreach (Transform c in children) c.MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!worldDirty) return;
        float radians = localEulerValue.Z * (MathF.PI / 180f);
        Matrix3x2 local = Matrix3x2.CreateScale(localScaleValue.X, localScaleValue.Y)
            * Matrix3x2.CreateRotation(radians)
            * Matrix3x2.CreateTranslation(localPositionValue.X, localPositionValue.Y);
        if (parentValue is null)
        {
            worldMatrix = local;
            worldZ = localPositionValue.Z;
            worldRotationZ = localEulerValue.Z;
            worldScale = new Vector2(localScaleValue.X, localScaleValue.Y);
        }
        else
        {
            parentValue.UpdateWorld();
            worldMatrix = local * parentValue.worldMatrix;
            worldZ = parentValue.worldZ + localPositionValue.Z;
            worldRotationZ = parentValue.worldRotationZ + localEulerValue.Z;
            worldScale = new Vector2(parentValue.worldScale.X * localScaleValue.X, parentValue.worldScale.Y * localScaleValue.Y);
        }
        worldDirty = false;
    }

    /// <summary>Copies the local placement of another transform (used when cloning).</summary>
    internal void CopyLocalFrom(Transform other)
    {
        localPositionValue = other.localPositionValue;
        localEulerValue = other.localEulerValue;
        localScaleValue = other.localScaleValue;
        worldDirty = false;
        MarkDirtyForce();
    }

    private void MarkDirtyForce()
    {
        worldDirty = false;
        MarkDirty();
    }
}
