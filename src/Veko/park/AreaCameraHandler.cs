/*
 * Splits input from movement: the pointer events only record finger positions and the last drag
 * step, and Update turns them into a pan with one finger or a zoom with two, then tracks the
 * followed object. A pan or pinch ends following; SetFollowTransform or the arrival of a flight
 * starts it. Flights and zooms come in by topic and run as tweens under ids of this handler, so a
 * new one replaces the one running. The camera is looked up in ComponentCache on demand, and until
 * it is there Update, flights and zooms do nothing.
 */
using System.Numerics;
using Brennow;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Tellun;

namespace Veko.Main;

/// <summary>
/// The park's invisible full-screen input surface, the only code that moves or zooms the "Area
/// Camera": one-finger drags pan, two-finger pinches zoom within the area's range, requested flights
/// and zooms are tweens ("camera_move", "camera_zoom"), and a followed object is tracked each frame.
/// The area's edges are kept by <see cref="AdjustCameraPosition"/>.
/// </summary>
public sealed class AreaCameraHandler : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public const string MoveTweenName = "camera_move";
    public const string ZoomTweenName = "camera_zoom";

    public CanvasGroup? canvasGroup;
    public float zoomSpeed = 1;
    public float dragSpeed = 1;
    /// <summary>
    /// Both limits are equal until ChangeOrthographicSize is called, so a pinch before that clamps
    /// to 667. The maximum also divides the pan in Drag and must not be zero.
    /// </summary>
    public float maxOrthographicSize = 667;
    public float minOrthographicSize = 667;
    public readonly Dictionary<int, Vector2> pointers = new();
    public Vector2 deltaDragging;
    /// <summary>
    /// Finger distance in the last pinch frame; 0 means none is recorded yet, so the next frame
    /// only measures.
    /// </summary>
    public float previousMagnitude;
    public bool isFollowMode;
    public Transform? followTransform;
    public Vector2 followOffset;

    private Camera? areaCamera;

    /// <summary>Tween ids of this handler (a tween id is shared by every handler otherwise).</summary>
    public (AreaCameraHandler, string) MoveTweenId => (this, MoveTweenName);
    public (AreaCameraHandler, string) ZoomTweenId => (this, ZoomTweenName);

    private Camera? AreaCamera => areaCamera ??= ComponentCache.Contains(AreaBackgroundFactory.CameraKey)
        ? ComponentCache.Get<Camera>(AreaBackgroundFactory.CameraKey)
        : null;

    protected override void Awake()
    {
        this.Subscribe<string>("Modal.Notice.Open", _ =>
        {
            if (canvasGroup is not null) canvasGroup.interactable = false;
            // A finger held down while the modal opens may not report its release here; left in
            // the dictionary, it would make the next single finger count as a pinch.
            pointers.Clear();
        });
        this.Subscribe("Modal.Notice.ClosedAll", () =>
        {
            if (canvasGroup is not null) canvasGroup.interactable = true;
        });
        this.Subscribe<float, float>("Main.Request.OrthographicSize", ChangeOrthographicSize);
        this.Subscribe<float, Ease, float>("Main.Request.OrthographicSizeAnim", ZoomCamera);
        this.Subscribe<Vector2, float>("Main.Request.ChangeCameraPositionAnim",
            (pos, seconds) => MoveCameraToPosition(new CameraMoveProperties { pos = pos, duration = seconds }));
        this.Subscribe<CameraMoveProperties>("Main.Request.ChangeCameraPositionAnimAndFollow", MoveCameraToPosition);
        this.Subscribe<Transform, Vector2>("Main.Request.SetCameraFollow", SetFollowTransform);
        this.Subscribe("Main.Request.UnSetCameraFollow", UnSetFollowTransform);
        this.Subscribe<Vector2, float>("Main.Request.SetCameraFollowOffset", SetFollowOffset);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        pointers[eventData.pointerId] = eventData.position;
        // The number of fingers has changed, so the old distance and drag step no longer apply;
        // keeping them could make the view jump.
        previousMagnitude = 0;
        deltaDragging = Vector2.Zero;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        pointers.Remove(eventData.pointerId);
        previousMagnitude = 0;
        deltaDragging = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        pointers[eventData.pointerId] = eventData.position;
        // Frame pixels grow downwards; the world's y grows upwards.
        deltaDragging = new Vector2(eventData.delta.X, -eventData.delta.Y);
    }

    protected override void Update()
    {
        Camera? camera = AreaCamera;
        if (camera is null) return;
        // A modal blocks input unless selectRestNow is set. Following, further down, does not
        // depend on this check.
        bool inputOk = GameContext.CheckGamePhaseScreenTapOk() && GameContext.friendAppearSoonTimer <= 0
            && (GameContext.openModalCounter == 0 || GameContext.selectRestNow);
        if (inputOk)
        {
            Drag(camera);
            Pinch(camera);
        }
        if (isFollowMode) Follow(camera);
    }

    private void Drag(Camera camera)
    {
        if (pointers.Count != 1) return;
        float s = camera.orthographicSize;
        // The camera goes against the finger so that the picture goes with it, by less when zoomed
        // in. With size 400, maximum 800 and speed 1, a drag of 10 right and 4 down is stored as
        // (10, -4) and moves the camera by (-5, 2).
        Vector2 move = -deltaDragging * s * dragSpeed / maxOrthographicSize;
        camera.transform.position += new Vector3(move, 0);
        // Used up here, because a finger held still sends no new step and the old one would be
        // applied again every frame.
        deltaDragging = Vector2.Zero;
        isFollowMode = false;
    }

    private void Pinch(Camera camera)
    {
        if (pointers.Count != 2) return;
        using var e = pointers.Values.GetEnumerator();
        e.MoveNext();
        Vector2 a = e.Current;
        e.MoveNext();
        float m = Vector2.Distance(a, e.Current);
        // Fingers spreading from 300 to 340 apart take a size of 500 to 460 at speed 1; a smaller
        // size is a closer view.
        if (previousMagnitude != 0)
            camera.orthographicSize = Math.Clamp(camera.orthographicSize + (previousMagnitude - m) * zoomSpeed, minOrthographicSize, maxOrthographicSize);
        previousMagnitude = m;
        isFollowMode = false;
    }

    private void Follow(Camera camera)
    {
        if (!followTransform) return;
        Vector3 target = followTransform!.position;
        camera.transform.position = new Vector3(target.X + followOffset.X, target.Y + followOffset.Y, camera.transform.position.Z);
    }

    /// <summary>The pinch limits (the background build sends the area's range).</summary>
    public void ChangeOrthographicSize(float min, float max)
    {
        minOrthographicSize = min;
        maxOrthographicSize = max;
    }

    /// <summary>A flight to a point, following <see cref="CameraMoveProperties.followTransform"/> on arrival when given.</summary>
    public void MoveCameraToPosition(CameraMoveProperties p)
    {
        Camera? camera = AreaCamera;
        if (camera is null) return;
        // A flight also stops a running zoom, so a zoom meant to go with it has to be requested
        // after it.
        Tween.Kill(ZoomTweenId);
        Tween.Kill(MoveTweenId);
        // The offset is already added, so the end point is what Follow will compute for an object
        // standing at pos, and the view does not jump on arrival.
        var to = new Vector3(p.pos.X + p.followOffset.X, p.pos.Y + p.followOffset.Y, camera.transform.position.Z);
        Tween.Move(camera.transform, to, p.duration).SetEase(Ease.OutQuad).SetId(MoveTweenId).OnComplete(() =>
        {
            if (p.followTransform is null) return;
            followTransform = p.followTransform;
            followOffset = p.followOffset;
            isFollowMode = true;
        });
    }

    /// <summary>A zoom to <paramref name="size"/>; the pinch limits do not apply.</summary>
    public void ZoomCamera(float size, Ease ease, float seconds)
    {
        Camera? camera = AreaCamera;
        if (camera is null) return;
        Tween.Kill(ZoomTweenId);
        // A size outside the pinch limits lasts until the next pinch, which clamps it back into
        // the range.
        Tween.Value(camera.orthographicSize, size, seconds, v => camera.orthographicSize = v).SetEase(ease).SetId(ZoomTweenId);
    }

    public void SetFollowTransform(Transform target, Vector2 offset)
    {
        followTransform = target;
        followOffset = offset;
        isFollowMode = true;
    }

    public void UnSetFollowTransform()
    {
        // A flight still under way would otherwise turn following on again when it arrives.
        Tween.Kill(MoveTweenId);
        isFollowMode = false;
        followOffset = Vector2.Zero;
    }

    public void SetFollowOffset(Vector2 offset, float seconds) =>
        Tween.Value(new Vector3(followOffset, 0), new Vector3(offset, 0), seconds, v => followOffset = new Vector2(v.X, v.Y)).SetEase(Ease.OutQuad);

    protected override void OnDestroy()
    {
        // The tweens' callbacks hold the camera and this handler, and could go on running after it
        // is gone.
        Tween.Kill(ZoomTweenId);
        Tween.Kill(MoveTweenId);
    }
}
