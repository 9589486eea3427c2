using System.Reflection;

namespace Engine.UI;

/// <summary>
/// A listener written in a screen description: a public method, by name, on a component. The
/// method takes no argument or the event's one argument. Copied (and re-pointed) when its object is cloned.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public Component? target;
    public string method = "";
    [NonSerialized] private MethodInfo? resolved;
    [NonSerialized] private Type? resolvedFor;

    public PersistentCall() { }

    public PersistentCall(Component target, string method)
    {
        this.target = target;
        this.method = method;
    }

    /// <summary>The public instance method this call names on <paramref name="type"/> for an argument of <paramref name="argType"/>.</summary>
    public static MethodInfo? Find(Type type, string method, Type? argType)
    {
        MethodInfo? none = null, one = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != method || m.IsGenericMethodDefinition || m.IsSpecialName) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) none = m;
            else if (ps.Length == 1 && argType is not null && ps[0].ParameterType.IsAssignableFrom(argType)) one = m;
        }
        return one ?? none;
    }

    internal void Invoke(object? argument, Type? argType)
    {
        if (!target) return;
        Type t = target!.GetType();
        if (resolved is null || resolvedFor != t)
        {
            resolved = Find(t, method, argType) ?? throw new InvalidOperationException($"no public method '{method}' on {t.Name} of '{target.name}'");
            resolvedFor = t;
        }
        try
        {
            resolved.Invoke(target, resolved.GetParameters().Length == 0 ? null : [argument]);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}
