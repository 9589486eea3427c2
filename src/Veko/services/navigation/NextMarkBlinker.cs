/*
 * Toggles an image from an endless routine that adds up frame time, while a BlinkReset message
 * shows it and restarts the same count, so the mark then stays visible for a full interval.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Tellun;

namespace Veko.Service;

/// <summary>Blinks the next-page mark; shown again at once after each page turn.</summary>
public sealed class NextMarkBlinker : Behaviour
{
    public float interval = 0.8f;
    public float elapsedTime;
    public Image? img;

    protected override void Start()
    {
        img ??= GetComponent<Image>();
        elapsedTime = 0f;
        if (img is not null) img.enabled = true;
        this.Subscribe(Topic.NavigationModal.Request.BlinkReset, BlinkReset);
        StartRoutine(Blink());
    }

    private IEnumerator Blink()
    {
        while (true)
        {
            elapsedTime += Time.deltaTime;
            // The overshoot is dropped: a count of 0.81 against 0.8 toggles and restarts from
            // zero.
            if (elapsedTime > interval)
            {
                elapsedTime = 0f;
                if (img is not null) img.enabled = !img.enabled;
            }
            yield return null;
        }
    }

    private void BlinkReset()
    {
        if (img is not null) img.enabled = true;
        elapsedTime = 0f;
    }
}
