using Engine;
using Engine.Input;
using Tellun;

namespace Veko.Tests.UI;

/// <summary>Stands in for the back-button service: an Escape press becomes "AndroidBackButton.Notice.Pushed".</summary>
internal sealed class BackKeyRelay : Behaviour
{
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) this.Publish("AndroidBackButton.Notice.Pushed");
    }
}
