using System.Collections;
using Brennow.Service;
using Engine;
using Engine.UI;
using Tellun;
using Veko.LocalServer.State;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>"toys": the toy archive.</summary>
public sealed class ToysShowcase : ToyShowcase
{
    public override string Name => "toys";
    public override string Description => "the toy archive over a few toys and materials given";

    protected override IEnumerator WithToys(Behaviour runner) => OpenArchive(runner);
}
