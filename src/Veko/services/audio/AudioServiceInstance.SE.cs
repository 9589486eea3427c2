using System.Collections;
using Engine.Audio;
using Tellun;

namespace Veko.Service;

public sealed partial class AudioServiceInstance
{
    /// <summary>Loads the 19 effects and 6 jingles once, then announces it (at once when they were loaded before).</summary>
    public IEnumerator LoadAllSeJingle()
    {
        if (seJingleLoadFinished)
        {
            this.Publish(Topic.Audio.Notice.SE.LoadAllFinished);
            yield break;
        }
        for (int n = 1; n <= NUM_OF_SE; n++)
        {
            int slot = n - 1;
            yield return LoadBuiltInClip(string.Format("Se/SE{0:D2}", n), clip => audioClipSeJingle[slot] = clip ?? AudioClip.Empty("(missing)"));
        }
        for (int n = 1; n <= NUM_OF_JINGLE; n++)
        {
            int slot = Audio.JINGLE.JINGLE_Offset + n;
            yield return LoadBuiltInClip(string.Format("Jingle/JINGLE{0:D2}", n), clip => audioClipSeJingle[slot] = clip ?? AudioClip.Empty("(missing)"));
        }
        seJingleLoadFinished = true;
        this.Publish(Topic.Audio.Notice.SE.LoadAllFinished);
    }

    /// <summary>The effect volume times the clip's coefficient; other numbers get the effect volume.</summary>
    public float GetSEVolume(int nameNo)
    {
        if (nameNo >= 0 && nameNo < NUM_OF_SE) return volumeSE * Audio.SEVolumeCoefficient.SE[nameNo];
        if (nameNo >= NUM_OF_SE && nameNo < NUM_OF_SE + NUM_OF_JINGLE) return volumeSE * Audio.JINGLEVolumeCoefficient.JINGLE[nameNo - NUM_OF_SE];
        return volumeSE;
    }

    /// <summary>Plays the clip once over the overlapping effect channel.</summary>
    public void OneShotSEName(int nameNo)
    {
        if (ClipNumbered(nameNo) is not { } clip) return;
        oneShotSE.PlayOneShot(clip, GetSEVolume(nameNo));
    }

    /// <summary>Plays the clip on the single-effect channel, cutting the one playing there.</summary>
    public void PlaySEName(int nameNo) => PlayOn(singleSE, nameNo);

    public void PlayJingleName(int nameNo) => PlayOn(jingleSE, nameNo);

    /// <summary>The page kind is not used: every web page opens with effect 3.</summary>
    public void PlaySEWebView(Config.UrlType urlType) => PlaySEName(Audio.SE.OpenModal);

    public void StopSE() => singleSE.Stop();

    public void StopJingle() => jingleSE.Stop();

    private void PlayOn(AudioSource channel, int nameNo)
    {
        if (ClipNumbered(nameNo) is not { } clip) return;
        channel.clip = clip;
        channel.volume = GetSEVolume(nameNo);
        channel.Play();
    }

    private AudioClip? ClipNumbered(int nameNo) =>
        nameNo >= 0 && nameNo < audioClipSeJingle.Length ? audioClipSeJingle[nameNo] : null;
}
