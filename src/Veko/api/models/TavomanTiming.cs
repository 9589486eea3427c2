namespace Veko.Service.API.Model;

/// <summary>A moment, unix seconds, at which friends are due to come after a bun.</summary>
public sealed class TavomanTiming(long unixtime)
{
    public long unixtime { get; } = unixtime;
}
