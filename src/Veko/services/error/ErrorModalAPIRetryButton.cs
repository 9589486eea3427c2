using Engine;
using Engine.UI;
using Tellun;
using Topics = Brennow.Service.Topic.API;

namespace Veko.Service;

/// <summary>Closes the error modal and lets the request queue send the failed request again; one tap per 0.5 s.</summary>
public sealed class ErrorModalAPIRetryButton : Behaviour
{
    private const float GuardSeconds = 0.5f;

    /// <summary>Seconds left before a tap counts; counts down with the frame time.</summary>
    public float buttonTimer;

    protected override void Start()
    {
        buttonTimer = 0;
        GetComponent<Button>()?.onClick.AddListener(OnClick);
    }

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    public void OnClick()
    {
        if (buttonTimer > 0) return;
        buttonTimer = GuardSeconds;
        // The close starts before the queue resumes: the modal is on its way out when the request goes again.
        this.Publish(Topic.ErrorModal.Request.Close);
        this.Publish(Topics.Request.Resume);
    }
}
