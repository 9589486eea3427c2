namespace Veko.WindowTests;

/// <summary>Tests that run a headless host in this process: engine state is process-wide, so one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class HeadlessCollection
{
    public const string Name = "headless host";
}
