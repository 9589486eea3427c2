/*
 * Answers background-frame requests while keeping a full cover object of its own. StartUp creates
 * the single instance, whose Awake builds the hidden cover and subscribes to three request topics.
 * Each handler only queues an answer through Later; Update runs it in a later frame, where the
 * cover and the shared flag change before the finish notice goes out.
 */
using Brennow.Service;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tellun;
using Veko.Service;

namespace Veko.UI;

/// <summary>
/// Covers the screen during scene changes until the background-frame service exists: answers each
/// depth and canvas request of the scene service one frame later, showing a plain cover while in
/// front, and keeps <see cref="GameContext.backGroundFrameOn"/>.
/// </summary>
public sealed class BackGroundFrameStandIn : Behaviour
{
    public const string ObjectName = "BackGroundFrameService__";

    private static BackGroundFrameStandIn? instance;
    private readonly List<(int Frame, Action Answer)> pending = new();
    private GameObject? cover;

    public static bool isAlive => ServiceObject.IsAlive(instance);

    public static void StartUp()
    {
        if (isAlive) return;
        instance = ServiceObject.Create<BackGroundFrameStandIn>(ObjectName);
    }

    public static void ShutDown()
    {
        if (instance is null) return;
        var current = instance;
        // Cleared before the teardown, so isAlive no longer depends on when the object is
        // destroyed and StartUp can create a new instance at once.
        instance = null;
        if (current)
        {
            current.Unsubscribe();
            Destroy(current.gameObject);
        }
    }

    protected override void Awake()
    {
        var canvasObject = new GameObject("Cover", typeof(RectTransform));
        canvasObject.transform.SetParent(transform, worldPositionStays: false);
        canvasObject.AddComponent<Canvas>().sortingOrder = 30000;
        var image = canvasObject.AddComponent<Image>();
        // The frame's own paper colour, not a plain white flash.
        image.color = new ColorF(0xf4 / 255f, 0xec / 255f, 0xd6 / 255f);
        cover = canvasObject;
        cover.SetActive(false);

        // Only echoes the requested value back; the cover and the flag stay as they are.
        this.Subscribe<bool>("BackGroundFrame.Request.CanvasSetActive", active =>
            Later(() => Publisher.Publish("BackGroundFrame.Notice.CanvasSetActiveFinished", active)));
        this.Subscribe<FrontType>("BackGroundFrame.Request.DepthFront", type => Later(() =>
        {
            GameContext.backGroundFrameOn = true;
            cover.SetActive(true);
            Publisher.Publish("BackGroundFrame.Notice.DepthFrontFinished", type);
        }));
        this.Subscribe("BackGroundFrame.Request.DepthBack", () => Later(() =>
        {
            GameContext.backGroundFrameOn = false;
            cover.SetActive(false);
            Publisher.Publish("BackGroundFrame.Notice.DepthBackFinished");
        }));
    }

    private void Later(Action answer) => pending.Add((Time.frameCount, answer));

    protected override void Update()
    {
        // Iterates over a copy, because the loop removes entries and an answer's notice may lead
        // to new requests that add some.
        foreach (var item in pending.ToArray())
        {
            // A request queued in frame 100 is skipped while the count is 100 and answered in
            // frame 101.
            if (item.Frame >= Time.frameCount) continue;
            pending.Remove(item);
            item.Answer();
        }
    }

    protected override void OnDestroy()
    {
        // A replacement may already be registered here, so only its own reference is cleared.
        if (instance == this) instance = null;
        GameContext.backGroundFrameOn = false;
    }
}
