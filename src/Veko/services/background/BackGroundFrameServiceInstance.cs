using System.Collections;
using System.Numerics;
using Brennow.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tellun;
using Request = Veko.Service.Topic.BackGroundFrame.Request;
using Notice = Veko.Service.Topic.BackGroundFrame.Notice;

namespace Veko.Service;

/// <summary>
/// The background frame's component on "BackGroundFrameServiceInstance__": owns the frame camera
/// and canvas made from the built-in templates, and answers each depth and canvas request one
/// frame later so that callers can wait for the frame to have moved.
/// </summary>
public sealed class BackGroundFrameServiceInstance : Behaviour
{
    public const string ObjectName = "BackGroundFrameServiceInstance__";
    public const string CameraTemplate = "BackGround Camera";
    public const string CanvasTemplate = "BackGround Canvas";
    /// <summary>Width of the progress bar's filled part at 100 %.</summary>
    public const float ProgressBarWidth = 385f;

    public GameObject? cameraObj;
    public GameObject? canvasObj;
    public RectTransform? panelRect;
    public GameObject? frameObj;
    public GameObject? ro3Obj;
    public GameObject? wumoIconObj;
    public GameObject? downloadObj;
    public bool progressBarOn;

    // Whether the frame shares the screen as the last depth request left it; the download bar
    // raises the context flag only while it is shown.
    private bool frameOnByDepth;

    private Camera? frameCamera;
    private Canvas? canvas;
    private Text? percentText;
    private RectTransform? barValue;

    /// <summary>The frame camera's drawing depth (absent before the set-up has made it).</summary>
    public float? cameraDepth => frameCamera ? frameCamera!.depth : null;

    public void StartUp() => StartRoutine(SetUp());

    public void ShutDown()
    {
        this.Unsubscribe();
        StopAllRoutines();
        Destroy(gameObject);
    }

    private IEnumerator SetUp()
    {
        ResourceRequest cameraLoad = Resources.LoadAsync<GameObject>(CameraTemplate);
        yield return cameraLoad;
        if (cameraLoad.asset is not GameObject cameraTemplate)
        {
            Log.Error($"background frame: template '{CameraTemplate}' not found");
            yield break;
        }
        cameraObj = Instantiate(cameraTemplate, transform);
        cameraObj.name = cameraTemplate.name;
        frameCamera = cameraObj.GetComponent<Camera>();
        cameraObj.SetActive(false);

        ResourceRequest canvasLoad = Resources.LoadAsync<GameObject>(CanvasTemplate);
        yield return canvasLoad;
        if (canvasLoad.asset is not GameObject canvasTemplate)
        {
            Log.Error($"background frame: template '{CanvasTemplate}' not found");
            yield break;
        }
        canvasObj = Instantiate(canvasTemplate, transform);
        canvasObj.name = canvasTemplate.name;
        canvas = canvasObj.GetComponent<Canvas>();
        if (canvas is not null)
        {
            canvas.renderMode = RenderMode.ScreenSpaceCamera;
            canvas.worldCamera = frameCamera;
        }
        Transform root = canvasObj.transform;
        panelRect = root.Find("Panel") as RectTransform;
        frameObj = root.Find("Panel/Frame")?.gameObject;
        ro3Obj = root.Find("Panel/Pocobot3")?.gameObject;
        wumoIconObj = root.Find("Panel/WumoIcon")?.gameObject;
        downloadObj = root.Find("Panel/Download")?.gameObject;
        percentText = downloadObj?.transform.Find("TextPercent")?.GetComponent<Text>();
        barValue = downloadObj?.transform.Find("Bar/Value") as RectTransform;
        if (panelRect is not null)
        {
            if (GameContext.safeArea.Width <= 0) SetCanvasBounds.GetSafeArea();
            SetCanvasBounds.ApplySafeArea(panelRect);
        }
        canvasObj.SetActive(false);

        progressBarOn = false;
        this.SubscribeAndStartRoutine<bool>(Request.CanvasSetActive, CanvasSetActiveWork);
        this.SubscribeAndStartRoutine(Request.DepthBack, DepthBackWork);
        this.SubscribeAndStartRoutine(Request.DepthZero, DepthZeroWork);
        this.Subscribe<bool>(Request.WumoIconActive, active => wumoIconObj?.SetActive(active));
        this.SubscribeAndStartRoutine<FrontType>(Request.DepthFront, DepthFrontWork);
        this.Subscribe<float>(Request.ProgressBarOn, ProgressBarOn);
        this.Subscribe(Request.ProgressBarOff, ProgressBarOff);
        this.Subscribe<float>(Request.SetPlaneDistance, SetPlaneDistance);
        this.Subscribe<bool>(Request.Ro3Active, active => ro3Obj?.SetActive(active));

        yield return null;
        BackGroundFrameService.isAliveFlag = true;
    }

    private IEnumerator CanvasSetActiveWork(bool act)
    {
        cameraObj?.SetActive(act);
        canvasObj?.SetActive(act);
        if (act) SetPlaneDistance(1f);
        yield return null;
        this.Publish(Notice.CanvasSetActiveFinished, act);
    }

    private IEnumerator DepthFrontWork(FrontType type)
    {
        SetCameraDepth(2);
        ro3Obj?.SetActive(true);
        SetGraphicRayCasterEnable(true);
        wumoIconObj?.SetActive(type == FrontType.LoadingToWumoTalk);
        downloadObj?.SetActive(progressBarOn);
        SetFrameOn(true);
        yield return null;
        this.Publish(Notice.DepthFrontFinished, type);
    }

    private IEnumerator DepthZeroWork()
    {
        SetCameraDepth(0);
        ro3Obj?.SetActive(false);
        SetGraphicRayCasterEnable(true);
        wumoIconObj?.SetActive(false);
        SetFrameOn(true);
        yield return null;
        this.Publish(Notice.DepthZeroFinished);
    }

    private IEnumerator DepthBackWork()
    {
        // Without the camera there is nothing to send back, and no answer.
        if (!cameraObj) yield break;
        SetCameraDepth(-1);
        downloadObj?.SetActive(false);
        ro3Obj?.SetActive(false);
        SetGraphicRayCasterEnable(false);
        SetFrameOn(false);
        yield return null;
        this.Publish(Notice.DepthBackFinished);
    }

    public void ProgressBarOn(float per)
    {
        if (!progressBarOn) frameOnByDepth = GameContext.backGroundFrameOn;
        progressBarOn = true;
        downloadObj?.SetActive(true);
        ro3Obj?.SetActive(true);
        if (percentText is not null) percentText.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0.0}％", per * 100f);
        if (barValue is not null) barValue.sizeDelta = new Vector2(per * ProgressBarWidth, barValue.sizeDelta.Y);
        GameContext.backGroundFrameOn = true;
    }

    public void ProgressBarOff()
    {
        // Once the bar is gone the flag says again whether the frame is in front, so a bar shown
        // over a frame sent back leaves the park free to interrupt the player.
        if (progressBarOn) GameContext.backGroundFrameOn = frameOnByDepth;
        progressBarOn = false;
        downloadObj?.SetActive(false);
        ro3Obj?.SetActive(false);
    }

    private void SetFrameOn(bool on)
    {
        frameOnByDepth = on;
        GameContext.backGroundFrameOn = on;
    }

    public void SetPlaneDistance(float distance)
    {
        if (canvas is not null) canvas.planeDistance = distance;
    }

    /// <summary>Whether the frame's UI takes touches; nothing when the canvas has no ray caster.</summary>
    public void SetGraphicRayCasterEnable(bool enable)
    {
        if (canvasObj?.GetComponent<GraphicRaycaster>() is { } caster) caster.enabled = enable;
    }

    private void SetCameraDepth(float depth)
    {
        if (frameCamera) frameCamera!.depth = depth;
    }

    protected override void OnApplicationQuit()
    {
        if (BackGroundFrameService.instance == this) BackGroundFrameService.ShutDown();
    }
}
