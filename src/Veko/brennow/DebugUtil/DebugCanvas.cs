using Engine;
using Engine.UI;

namespace Brennow.DebugUtil;

/// <summary>The build-date overlay of test builds: gone at once when the build has no date.</summary>
public sealed class DebugCanvas : Behaviour
{
    public Image? background;
    public Text? buildDate;

    protected override void Awake()
    {
        if (Settings.kBuildDate.Length == 0)
        {
            Destroy(gameObject);
            return;
        }
        if (buildDate)
        {
            buildDate!.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "BUILD : {0}", Settings.kBuildDate);
            buildDate.enabled = true;
        }
        if (background) background!.enabled = true;
        DontDestroyOnLoad(gameObject);
        // The overlay stays; its logic is done.
        Destroy(this);
    }
}
