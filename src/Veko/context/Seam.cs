namespace Veko;

/// <summary>
/// A call into a subsystem that is not built yet. It starts unset: the composition root installs
/// every seam at start, and a call through an unset seam fails with its name instead of doing nothing.
/// </summary>
public sealed class Seam<T> : ISeam where T : Delegate
{
    private T? hook;

    public Seam(string name) => Name = name;

    public string Name { get; }

    public bool IsInstalled => hook is not null;

    /// <summary>The installed operation; throws when the composition root left the seam unset.</summary>
    public T Call => hook ?? throw new InvalidOperationException($"the seam {Name} is not installed; the composition root installs it at start");

    public void Install(T operation) => hook = operation ?? throw new ArgumentNullException(nameof(operation));

    /// <summary>Back to unset (the start-up check's test).</summary>
    internal void Uninstall() => hook = null;
}
