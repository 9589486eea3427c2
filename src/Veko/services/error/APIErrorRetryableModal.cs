namespace Veko.Service;

/// <summary>The error modal for "API.Error.Retryable"; its screen carries the way out.</summary>
public sealed class APIErrorRetryableModal : ErrorModalBase
{
}
