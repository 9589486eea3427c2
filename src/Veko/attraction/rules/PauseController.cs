using Engine;
using Engine.UI;
using Tellun;

namespace Veko.Attraction;

/// <summary>
/// The pause button and its panel: usable from the moment the run is playable (hazards walk before
/// the start line too), each only 0.3 s after the last pause or resume, and never once the run is
/// over or the avatar was hit.
/// </summary>
public sealed class PauseController : Behaviour
{
    public const float tapInterval = 0.3f;

    public GameObject? pauseButtonObj;
    public GameObject? pausePanelObj;
    public Button? pauseButton;
    public Button? pausePanelButton;

    [NonSerialized] public bool pauseNow;
    [NonSerialized] public float pauseTime = float.PositiveInfinity;
    [NonSerialized] private bool bound;

    protected override void Awake()
    {
        pauseButtonObj?.SetActive(true);
        if (pauseButton) pauseButton!.interactable = false;
        pausePanelObj?.SetActive(false);
        if (pausePanelButton) pausePanelButton!.enabled = false;
        pauseNow = false;
        this.Subscribe(AttractionTopic.OverStartLine, OnOverStartLine);
        this.Subscribe(AttractionTopic.TimeUp, OnTimeUp);
        pausePanelButton?.onClick.AddListener(OnPanelTap);
        // The back key (Escape on a desktop) pauses a run as going to the background does.
        this.Subscribe(Veko.Service.AndroidBackButtonServiceInstance.PushedTopic, () => OnApplicationPause(true));
    }

    private void OnOverStartLine() => Arm();

    /// <summary>
    /// Makes the pause button usable, once: the run calls it when it becomes playable, and the start line
    /// arms a button nobody armed. An armed button stays as it is, so crossing the line never locks it.
    /// </summary>
    public void Arm()
    {
        if (bound || pauseButton is null) return;
        bound = true;
        pauseTime = float.NegativeInfinity;
        pauseButton.enabled = true;
        pauseButton.interactable = true;
        pauseButton.onClick.AddListener(OnPauseTap);
    }

    protected override void Update()
    {
        if (Time.realtimeSinceStartup <= pauseTime + tapInterval) return;
        Button? b = pauseNow ? pausePanelButton : pauseButton;
        if (b && !b!.enabled) b.enabled = true;
    }

    public void OnPauseTap()
    {
        if (!pauseNow && pauseButton is { enabled: true } && !GameContext.attractionGameOver) StartPause();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && pauseButton is { interactable: true, enabled: true } && !GameContext.attractionGameOver) StartPause();
    }

    public void StartPause()
    {
        pauseTime = Time.realtimeSinceStartup;
        if (pauseButton) pauseButton!.enabled = false;
        pausePanelObj?.SetActive(true);
        if (pausePanelButton) pausePanelButton!.enabled = false;
        this.Publish(AttractionTopic.Pause);
        pauseNow = true;
    }

    public void OnPanelTap()
    {
        if (pauseNow && pausePanelButton is { enabled: true }) FinishPause();
    }

    public void FinishPause()
    {
        pauseTime = Time.realtimeSinceStartup;
        pausePanelObj?.SetActive(false);
        if (pausePanelButton) pausePanelButton!.enabled = false;
        if (pauseButton) pauseButton!.enabled = false;
        this.Publish(AttractionTopic.Resume);
        pauseNow = false;
    }

    private void OnTimeUp()
    {
        if (pauseButton) pauseButton!.enabled = false;
        pausePanelObj?.SetActive(false);
    }
}
