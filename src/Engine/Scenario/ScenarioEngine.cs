using System.Collections;
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Scenario;

/// <summary>
/// Plays scenario sheets: loads a set (every row made into a command, every picture loaded through
/// the asset finders), starts at a label, shows one page per tap or key and reports the end.
/// Pictures go on a stage below the engine's object; the text goes to the scene's message window.
/// </summary>
public sealed class ScenarioEngine : Behaviour
{
    /// <summary>The window that shows a page (shown with the first page); its name and text labels.</summary>
    public GameObject? messageWindow;
    public Text? nameText;
    public Text? messageText;
    /// <summary>The plate behind the name, hidden on narration.</summary>
    public GameObject? namePlate;
    /// <summary>Turns a script's displayed name into the one the plate shows (a script may mark a line with a name no one is called).</summary>
    public Func<string, string>? shownName;
    /// <summary>Parent of the GUI objects scripts name.</summary>
    public GameObject? guiRoot;

    private readonly List<ScenarioAssetFinder> finders = new();
    private readonly List<ScenarioCustomCommandHook> commandHooks = new();
    private readonly Dictionary<string, ScenarioAssetFile> files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> parameters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> sprites = new(StringComparer.Ordinal);
    private Dictionary<string, List<ScenarioCommand>> sheets = new(StringComparer.Ordinal);
    private List<ScenarioCommand>? current;
    private int next;
    private ScenarioCommand? holding;
    private bool tapped;
    private GameObject? bg;
    private Transform? stage;
    private ScenarioCharacterManager? characters;
    private ScenarioGuiManager? gui;

    /// <summary>Runs at each load before the rows are read, so command providers can add their hooks.</summary>
    public event Action<ScenarioEngine>? OnBoot;

    public ScenarioCommandTable CommandTable { get; set; } = ScenarioCommandTable.Builtin;

    public ScenarioPage Page { get; } = new();

    public ScenarioCharacterManager CharacterManager => characters ??= new ScenarioCharacterManager(Stage);

    public ScenarioGuiManager GuiManager => gui ??= new ScenarioGuiManager(guiRoot);

    public bool IsLoading { get; private set; }

    /// <summary>A load finished without error.</summary>
    public bool IsLoaded { get; private set; }

    public bool IsEndScenario { get; private set; }

    public bool IsPlaying => current is not null && !IsEndScenario;

    private Transform Stage
    {
        get
        {
            if (stage is null)
            {
                var go = new GameObject("Stage");
                go.transform.SetParent(transform, worldPositionStays: false);
                stage = go.transform;
            }
            return stage;
        }
    }

    public void AddAssetFinder(ScenarioAssetFinder finder) => finders.Add(finder);

    public void AddCustomCommandHook(ScenarioCustomCommandHook hook) => commandHooks.Add(hook);

    /// <summary>
    /// Loads the set: reads every row into a command (an unknown command or a refused name fails the
    /// load and names it), then loads each picture once. <paramref name="onFailed"/> gets the reason.
    /// </summary>
    public IEnumerator Load(ScenarioSet set, Action<string>? onFailed)
    {
        IsLoading = true;
        IsLoaded = false;
        try
        {
            OnBoot?.Invoke(this);
            var made = new Dictionary<string, List<ScenarioCommand>>(StringComparer.Ordinal);
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            string? error = null;
            try
            {
                foreach (var chapter in set.Chapters)
                {
                    foreach (var (name, value) in chapter.Parameters) values[name] = value;
                    foreach (var sheet in chapter.Sheets)
                        made[sheet.Name] = sheet.Rows.Select(MakeCommand).ToList();
                }
            }
            catch (ScenarioException e)
            {
                error = e.Message;
            }
            if (error is not null)
            {
                onFailed?.Invoke(error);
                yield break;
            }
            sheets = made;
            parameters.Clear();
            foreach (var (name, value) in values) parameters[name] = value;

            foreach (var info in made.Values.SelectMany(c => c).SelectMany(c => c.Files).Distinct())
            {
                if (files.ContainsKey(info.Path)) continue;
                var file = FindFile(info);
                files[info.Path] = file;
                if (file.CheckCacheOrLocal() && file.IsLoadEnd) continue;
                bool done = false;
                yield return StartRoutine(file.LoadAsync(() => done = true, () => done = true));
                if (!done) Log.Warning("scenario file " + info.Path + " did not finish loading");
            }
            IsLoaded = true;
        }
        finally
        {
            IsLoading = false;
        }
    }

    /// <summary>Starts playback at the sheet of that label; an unknown label ends the scenario at once.</summary>
    public void JumpScenario(string label)
    {
        IsEndScenario = false;
        holding = null;
        next = 0;
        if (!sheets.TryGetValue(label, out current))
        {
            Log.Error($"scenario label '{label}' is not in the loaded scenario");
            current = null;
            IsEndScenario = true;
        }
    }

    public void EndScenario()
    {
        IsEndScenario = true;
        holding = null;
        messageWindow?.SetActive(false);
    }

    /// <summary>Sets a parameter the loaded chapters declare; false when none has that name.</summary>
    public bool TrySetParameter(string name, string value)
    {
        if (!parameters.ContainsKey(name)) return false;
        parameters[name] = value;
        return true;
    }

    public string? GetParameter(string name) => parameters.TryGetValue(name, out var v) ? v : null;

    /// <summary>The file object for a picture: the one loaded with the scenario, else one made now.</summary>
    public ScenarioAssetFile FileFor(ScenarioFileInfo info)
    {
        if (!files.TryGetValue(info.Path, out var file))
            files[info.Path] = file = FindFile(info);
        return file;
    }

    /// <summary>Releases every loaded file.</summary>
    public void UnloadAll()
    {
        foreach (var file in files.Values) file.Unload();
        files.Clear();
    }

    internal void ShowPage(string label, string name, string text)
    {
        messageWindow?.SetActive(true);
        string shown = shownName?.Invoke(name) ?? name;
        if (nameText is not null) nameText.text = shown;
        namePlate?.SetActive(shown.Length > 0);
        if (messageText is not null) messageText.text = text;
        Page.Begin(label, name, text);
    }

    internal void ShowBg(ScenarioFileInfo info)
    {
        if (!bg)
        {
            bg = new GameObject("Bg");
            bg.transform.SetParent(Stage, worldPositionStays: false);
            bg.transform.localScale = new Vector3(ScenarioCharacterLayer.NormalScale * 2, ScenarioCharacterLayer.NormalScale * 2, 1);
            bg.AddComponent<SpriteRenderer>();
        }
        ScenarioStage.Paint(bg!.GetComponent<SpriteRenderer>()!, Path.GetFileName(info.Path), FileFor(info), ScenarioStage.BgOrder);
    }

    internal void ShowSprite(ScenarioFileInfo info, Vector2 position)
    {
        string name = Path.GetFileName(info.Path);
        if (!sprites.TryGetValue(name, out var go) || !go)
        {
            go = new GameObject("Sprite " + name);
            go.transform.SetParent(Stage, worldPositionStays: false);
            go.transform.localScale = new Vector3(ScenarioCharacterLayer.NormalScale, ScenarioCharacterLayer.NormalScale, 1);
            go.AddComponent<SpriteRenderer>();
            sprites[name] = go;
        }
        go.transform.localPosition = new Vector3(position, 0);
        ScenarioStage.Paint(go.GetComponent<SpriteRenderer>()!, name, FileFor(info), ScenarioStage.SpriteOrder);
    }

    internal void HideSprite(string name)
    {
        foreach (var key in sprites.Keys.Where(k => name.Length == 0 || k == name).ToList())
        {
            Destroy(sprites[key]);
            sprites.Remove(key);
        }
    }

    /// <summary>Takes this frame's tap or key, once.</summary>
    internal bool ConsumeTap()
    {
        bool t = tapped;
        tapped = false;
        return t;
    }

    protected override void Update()
    {
        tapped = Engine.Input.Input.pointers.Any(p => p.PressedThisFrame)
                 || Engine.Input.Input.GetKeyDown(KeyCode.Space) || Engine.Input.Input.GetKeyDown(KeyCode.Enter);
        Step();
        tapped = false;
    }

    private void Step()
    {
        // A guard against scripts that jump in a circle without a page.
        for (int budget = 10000; budget > 0 && IsPlaying; budget--)
        {
            if (holding is not null)
            {
                if (holding.IsWaiting(this)) return;
                holding = null;
            }
            if (current is null || next >= current.Count)
            {
                EndScenario();
                return;
            }
            var command = current[next++];
            command.Execute(this);
            if (!IsPlaying) return;
            if (command.IsWaiting(this))
            {
                holding = command;
                return;
            }
        }
        if (IsPlaying) Log.Error("scenario ran 10000 rows without a page; ended");
        if (IsPlaying) EndScenario();
    }

    private ScenarioCommand MakeCommand(ScenarioRow row)
    {
        ScenarioCommand? command = null;
        foreach (var hook in commandHooks)
            hook(row.Command, row, this, ref command);
        command ??= CommandTable.Create(row);
        return command ?? throw new ScenarioException(row.ErrorMessage($"unknown command '{row.Command}'"));
    }

    private ScenarioAssetFile FindFile(ScenarioFileInfo info)
    {
        foreach (var finder in finders)
            if (finder(info, out var file) && file is not null)
                return file;
        return new ScenarioAssetFile(info);
    }
}
