using Engine;

namespace Veko.Service.API;

/// <summary>What <see cref="ApiUtil.RequestAsync{T}"/> returns: holds a routine until the request's callback has run.</summary>
public sealed class ApiUtilWait : CustomWait
{
    /// <summary>True until the answer has been handled.</summary>
    public bool wait { get; private set; } = true;

    public override bool keepWaiting => wait;

    internal void Done() => wait = false;
}
