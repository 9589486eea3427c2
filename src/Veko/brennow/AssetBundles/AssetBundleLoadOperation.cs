using System.Collections;

namespace AssetBundles.Manager;

/// <summary>A bundle load a routine can wait on (yield it): it resumes in the first frame the load is done.</summary>
public abstract class AssetBundleLoadOperation : IEnumerator
{
    public object? Current => null;

    public bool MoveNext() => !IsDone();

    public void Reset()
    {
    }

    /// <summary>True while the operation still needs the manager's per-frame step.</summary>
    public abstract bool Update();

    public abstract bool IsDone();

    public abstract bool IsError();
}
