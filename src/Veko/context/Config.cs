namespace Veko;

/// <summary>The client's fixed configuration: servers and pages, system constants, cache limits.</summary>
public static partial class Config
{
}
