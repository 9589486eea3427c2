namespace Engine.Animation;

/// <summary>
/// The animation stand-in: named states that run for their length (scaled time times
/// <see cref="speed"/>), named int and bool parameters, and transitions on parameter values. It has
/// one layer; a disabled animator holds its state and time.
/// </summary>
public sealed class Animator : Behaviour
{
    public List<AnimatorState> states = new();
    public List<AnimatorParameter> parameters = new();
    public List<AnimatorTransition> transitions = new();

    /// <summary>The state entered first (empty: the first state).</summary>
    public string defaultState = "";

    public float speed = 1f;

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private AnimatorState? current;
    private float elapsed;

    /// <summary>True when a parameter of that name and type exists.</summary>
    public bool HasParameter(string name, AnimatorParameterType type) => parameters.Any(p => p.name == name && p.type == type);

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    public int GetInteger(string name) => Get(name, AnimatorParameterType.Int);

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1 : 0);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0;

    /// <summary>Plays the named state from <paramref name="normalizedTime"/>; an unknown name is logged and changes nothing.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        var state = states.Find(s => s.name == stateName);
        if (state is null)
        {
            Log.Warning($"animator on '{name}': no state '{stateName}'");
            return;
        }
        EnsureStarted();
        Enter(state, normalizedTime);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        EnsureStarted();
        if (current is null) return default;
        return new AnimatorStateInfo(current.name, Hash(current.name), current.length, current.loop, current.length > 0 ? elapsed / current.length : 1f);
    }

    protected override void Awake() => EnsureStarted();

    protected override void Update()
    {
        EnsureStarted();
        if (current is null) return;
        elapsed += Time.deltaTime * speed;
        foreach (var t in transitions)
        {
            if ((t.from.Length == 0 || t.from == current.name) && t.to != current.name && ParameterValue(t.parameter) == t.value)
            {
                Play(t.to);
                return;
            }
        }
        if (!current.loop && current.next.Length > 0 && elapsed >= current.length)
        {
            float over = elapsed - current.length;
            Play(current.next);
            elapsed = Math.Min(over, current.length);
        }
    }

    // States and parameters may be filled after creation (descriptions, code): the default state is entered on first use.
    private void EnsureStarted()
    {
        if (current is not null) return;
        var first = defaultState.Length > 0 ? states.Find(s => s.name == defaultState) : states.FirstOrDefault();
        if (first is not null) Enter(first, 0);
    }

    private void Enter(AnimatorState state, float normalizedTime)
    {
        current = state;
        elapsed = normalizedTime * state.length;
    }

    private void Set(string parameter, AnimatorParameterType type, int value)
    {
        // As the engine does: a missing parameter is a warning, not an error.
        if (!HasParameter(parameter, type))
        {
            Log.Warning($"animator on '{name}': no {type} parameter '{parameter}'");
            return;
        }
        values[parameter] = value;
    }

    private int Get(string parameter, AnimatorParameterType type)
    {
        var p = parameters.Find(x => x.name == parameter && x.type == type);
        if (p is null) return 0;
        return values.TryGetValue(parameter, out int v) ? v : p.defaultValue;
    }

    private int? ParameterValue(string parameter)
    {
        var p = parameters.Find(x => x.name == parameter);
        return p is null ? null : Get(parameter, p.type);
    }

    // Stable across runs (unlike string.GetHashCode), so an identity read twice compares equal.
    private static int Hash(string text)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in text) h = (h ^ c) * 16777619;
            return (int)h;
        }
    }
}
