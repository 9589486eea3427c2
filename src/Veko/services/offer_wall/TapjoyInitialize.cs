using Engine;
using Engine.OfferWall;
using Engine.SceneManagement;

namespace Veko.Service;

/// <summary>Connects the offer-wall service once per process: loads its scene beside the current ones.</summary>
public sealed class TapjoyInitialize : Behaviour
{
    public const string SceneName = nameof(Brennow.Settings.Scene.OfferWall);
    private static bool registered;

    protected override void Start()
    {
        if (!registered)
        {
            registered = true;
            OfferWallSdk.ConnectSucceeded += () =>
            {
                TapjoyManager.Initialize();
                TapjoyManager.ConnectSuccess(true);
            };
            OfferWallSdk.ConnectFailed += () => TapjoyManager.ConnectSuccess(false);
        }
        if (!OfferWallSdk.isConnected) SceneManager.LoadSceneAsync(SceneName, LoadSceneMode.Additive);
    }

    /// <summary>Forgets the registration (tests reset the platform service).</summary>
    internal static void ResetForTests() => registered = false;
}
