#if VEKO_DEBUG
namespace Tellun;

/// <summary>One publish as the recorder saw it: the topic and three arguments (null when missing).</summary>
public sealed record RecordedPublish(string Topic, object? Arg1, object? Arg2, object? Arg3);
#endif
