/*
 * Gives the description fixtures a component with typed fields to fill and public methods to bind,
 * and records what ran so tests can tell a template from its copy.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.ScreenDescriptions;

/// <summary>A screen's own component as the fixtures describe it.</summary>
public sealed class SampleModal : Behaviour
{
    public Text? title;
    public int count;
    public SampleMode mode;
    public ColorF tint;
    public Texture? icon;
    public GameObject? rowTemplate;
    public List<string> labels = new();

    /// <summary>
    /// Close and Switched append here in call order; Count only raises count.
    /// </summary>
    public readonly List<string> calls = new();
    public bool awoke;

    protected override void Awake() => awoke = true;

    public void Close() => calls.Add("Close");
    public void Count() => count++;
    public void Switched(bool on) => calls.Add($"Switched({on})");
}
