namespace Veko.Service;

/// <summary>The error modal for "API.Error.TimeOut"; its screen carries the way out.</summary>
public sealed class APIErrorTimeOutModal : ErrorModalBase
{
}
