using System.Collections;
using Engine.Rendering;

namespace Engine.Scenario;

/// <summary>
/// A file the engine loads for a script. This base loads nothing (its pictures are drawn from their
/// names); a game's asset finder substitutes files that load from elsewhere.
/// </summary>
public class ScenarioAssetFile(ScenarioFileInfo fileInfo)
{
    public ScenarioFileInfo FileInfo { get; } = fileInfo;

    public bool IsLoadEnd { get; protected set; }

    public bool IsLoadError { get; protected set; }

    public Texture? Texture { get; protected set; }

    public ScenarioLoadPriority Priority { get; set; } = ScenarioLoadPriority.Normal;

    public virtual bool CheckCacheOrLocal() => true;

    public virtual IEnumerator LoadAsync(Action onComplete, Action onFailed)
    {
        IsLoadEnd = true;
        onComplete();
        yield break;
    }

    public virtual void Unload()
    {
        Texture = null;
        IsLoadEnd = false;
    }
}
