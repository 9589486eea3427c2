namespace Veko;

/// <summary>The sound catalogue: effect and jingle numbers, voice lines, music names and their loudness.</summary>
public static partial class Audio
{
}
