namespace Veko.LocalServer.State;

/// <summary>One printer pull as the history lists it.</summary>
public sealed record GachaPullRecord(long ToyId, long ToyCount, long GachaId, string GachaName, long Created);
