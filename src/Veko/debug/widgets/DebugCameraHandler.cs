/*
 * Pointer events only record state, and Update applies it to the camera once per frame. The number
 * of entries in pointers picks the mode: one finger drags, two pinch, and any other count leaves
 * the camera alone. Press and Release clear the drag delta and the pinch distance, so a change of
 * fingers starts a fresh gesture instead of making the view jump.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Veko.UI;

/// <summary>
/// A touch surface that drags and pinch-zooms a camera: one finger moves the view (less when zoomed
/// in), two fingers change its size between the limits. It sits on a transparent image that takes the taps.
/// </summary>
public sealed class DebugCameraHandler : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public Camera? camera;
    public float zoomSpeed = 1;
    public float dragSpeed = 1;
    public float maxOrthographicSize = 667;
    /// <summary>
    /// While both limits are equal, a pinch can only clamp the size to that one value; zooming
    /// needs a range, for example through ChangeOrthographicSize.
    /// </summary>
    public float minOrthographicSize = 667;
    public readonly Dictionary<int, Vector2> pointers = new();
    public Vector2 deltaDragging;
    public float previousMagnitude;

    public void OnPointerDown(PointerEventData eventData) => Press(eventData.pointerId, eventData.position);

    public void OnPointerUp(PointerEventData eventData) => Release(eventData.pointerId);

    public void OnDrag(PointerEventData eventData) => Move(eventData.pointerId, eventData.position, eventData.delta);

    public void Press(int pointerId, Vector2 position)
    {
        pointers[pointerId] = position;
        previousMagnitude = 0;
        deltaDragging = Vector2.Zero;
    }

    public void Release(int pointerId)
    {
        pointers.Remove(pointerId);
        previousMagnitude = 0;
        deltaDragging = Vector2.Zero;
    }

    public void Move(int pointerId, Vector2 position, Vector2 delta)
    {
        pointers[pointerId] = position;
        deltaDragging = delta;
    }

    /// <summary>
    /// min must not exceed max, or Math.Clamp throws at the next pinch. The camera's current size
    /// is not adjusted here.
    /// </summary>
    public void ChangeOrthographicSize(float min, float max)
    {
        minOrthographicSize = min;
        maxOrthographicSize = max;
    }

    protected override void Update()
    {
        UpdateDrag();
        UpdatePinch();
    }

    private void UpdateDrag()
    {
        if (pointers.Count != 1 || !camera) return;
        float s = camera!.orthographicSize;
        // The minus sign moves the camera against the finger, so the view follows it. With
        // dragSpeed 1, a delta of 10 moves the camera by -10 at the maximum size and by -5 at half
        // of it.
        float k = -s * dragSpeed / maxOrthographicSize;
        var p = camera.transform.position;
        camera.transform.position = new Vector3(p.X + k * deltaDragging.X, p.Y + k * deltaDragging.Y, p.Z);
        // Used up once applied; otherwise a finger held still would keep the camera moving every
        // frame.
        deltaDragging = Vector2.Zero;
    }

    private void UpdatePinch()
    {
        if (pointers.Count != 2 || !camera) return;
        var two = pointers.Values.ToArray();
        float d = Vector2.Distance(two[0], two[1]);
        // Zero means no distance has been measured since the last press or release, so that frame
        // only records one. With zoomSpeed 1, size 500 and limits 300 to 667, fingers spreading
        // from 100 to 150 give 500 - 50 = 450, which zooms in.
        if (previousMagnitude != 0)
            camera!.orthographicSize = Math.Clamp(camera.orthographicSize + (previousMagnitude - d) * zoomSpeed, minOrthographicSize, maxOrthographicSize);
        previousMagnitude = d;
    }
}
