using System.Collections;
using Engine;
using Engine.Rendering;

namespace Veko.Main;

/// <summary>
/// Steps a rare sparkle's particles through the frames of their texture sheet: a burst shows one frame,
/// and once every particle of it has died the next burst shows the next frame.
/// </summary>
public sealed class SparkleTextureChanger : Behaviour
{
    public const float CheckSeconds = 0.2f;
    public const string RoutineName = "ParticleCheck";

    public ParticleSystem? ps;
    public ParticleSystem.TextureSheetAnimation? ts;
    public SparkleEffectSettings? stes;
    public int index;

    public void Setup(SparkleEffectSettings settings)
    {
        stes = settings;
        ps = GetComponent<ParticleSystem>();
        ts = ps ? ps!.textureSheetAnimation : null;
        if (ts is not null) ts.numTilesX = Math.Max(1, settings.sequentialNumberOfTexture);
    }

    public void StartParticleCheck()
    {
        if (!gameObject.activeInHierarchy) return;
        StopRoutine(RoutineName);
        StartRoutine(RoutineName, ParticleCheck());
    }

    private IEnumerator ParticleCheck()
    {
        if (!ps || ts is null || stes is null || stes.sequentialNumberOfTexture <= 0) yield break;
        index = 0;
        ts.frameOverTime = 0;
        ps!.Emit(stes.emit);
        while (true)
        {
            yield return new WaitRealSeconds(CheckSeconds);
            if (ps.particleCount > 0) continue;
            index = (index + 1) % stes.sequentialNumberOfTexture;
            ts.frameOverTime = index / (float)stes.sequentialNumberOfTexture;
            ps.Emit(stes.emit);
        }
    }
}
