using Engine;
using Engine.UI;
using Tellun;

namespace Veko.UI;

/// <summary>The park's button to the fixed friend appearance; shown once the tutorial has ended. Debug builds only.</summary>
public sealed class DebugMenuFriendAppearButton : Behaviour
{
    private const float GuardSeconds = 0.3f;

    public float buttonTimer;

    protected override void Start()
    {
#if !VEKO_DEBUG
        Destroy(gameObject);
        return;
#else
        buttonTimer = 0;
        GetComponent<Button>()?.onClick.AddListener(OnClick);
        gameObject.SetActive(GameContext.CheckTutorialIsEnd());
        this.Subscribe("Main.Notice.TutorialEnd", () => gameObject.SetActive(true));
#endif
    }

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    public void OnClick()
    {
        if (buttonTimer > 0) return;
        buttonTimer = GuardSeconds;
        this.Publish(Veko.Service.Topic.Audio.Request.SE.PlayName, Audio.SE.SE04);
        this.Publish(Veko.Service.Topic.Modal.Request.Open, Modal.DebugMenuFriendAppear, (object?)null);
    }
}
