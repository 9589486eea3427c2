using System.Collections;
using Engine;
using Engine.Rendering;

namespace Veko.Common;

/// <summary>Saves a screenshot into the persistent data folder and waits (up to 5 s) until the file exists.</summary>
public sealed class ScreenCapture : Behaviour
{
    public const float LimitSeconds = 5f;
    public const string TimeoutWarning = "待機時間が上限に達しました！正常にスクリーンショットが保存できていません！";

    /// <summary>
    /// A routine: deletes an old file at the path, asks for the capture, waits for the file.
    /// <paramref name="callback"/> gets true when the file appeared, false on the time-out.
    /// The caller creates the folder of <paramref name="imageName"/> beforehand.
    /// </summary>
    public IEnumerator Capture(string imageName, Action<bool>? callback)
    {
        string path = Path.Combine(PersistentData.Path, imageName);
        if (File.Exists(path)) File.Delete(path);
        Screenshots.Request(path);
        float waited = 0;
        bool saved;
        while (true)
        {
            if (File.Exists(path)) { saved = true; break; }
            if (waited >= LimitSeconds)
            {
                Log.Warning(TimeoutWarning);
                saved = false;
                break;
            }
            waited += Time.deltaTime;
            yield return null;
        }
        callback?.Invoke(saved);
    }
}
