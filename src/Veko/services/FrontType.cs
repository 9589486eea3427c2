namespace Veko.Service;

/// <summary>What the background frame shows when brought to the front.</summary>
public enum FrontType
{
    LoadingNormal = 0,
    LoadingToWumoTalk = 1,
}
