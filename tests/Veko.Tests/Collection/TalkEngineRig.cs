using Engine;
using Engine.Hosting;
using Engine.Scenario;
using Veko.Collection;

namespace Veko.Tests.Collection;

/// <summary>A headless host with a scenario engine as the conversation scene sets it up, GUI objects "A" and "B", and the logged errors.</summary>
internal sealed class TalkEngineRig : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly ScenarioEngine Engine;
    public readonly GameObject Gui = new("UI");
    public readonly List<string> Errors = new();

    public TalkEngineRig()
    {
        new GameObject("A").transform.SetParent(Gui.transform, false);
        new GameObject("B").transform.SetParent(Gui.transform, false);
        var go = new GameObject("Engine");
        go.SetActive(false);
        Engine = go.AddComponent<ScenarioEngine>();
        Engine.guiRoot = Gui;
        Engine.CommandTable = WumoTalkCommandTable.Table;
        go.AddComponent<StayCommand>().engine = Engine;
        go.SetActive(true);
        Log.MessageReceived += Capture;
    }

    /// <summary>Loads one sheet "s" of these rows (JSON objects) and starts it.</summary>
    public string? Play(params string[] rows)
    {
        var set = new ScenarioSet();
        set.AddChapter(ScenarioChapter.Parse("wt", $$"""{ "sheets": [ { "name": "s", "rows": [ {{string.Join(",", rows)}} ] } ] }"""));
        string? failure = null;
        var load = Engine.StartRoutine(Engine.Load(set, e => failure = e));
        Host.RunUntil(() => load.IsDone, 2);
        if (failure is null) Engine.JumpScenario("s");
        Host.Step();
        return failure;
    }

    public void Dispose()
    {
        Log.MessageReceived -= Capture;
        global::Engine.Tweening.Tween.KillAll();
        Host.Dispose();
    }

    private void Capture(string message, string stack, LogType type)
    {
        if (type == LogType.Error) Errors.Add(message);
    }
}
