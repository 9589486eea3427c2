namespace Veko.Service;

/// <summary>The error modal for "API.Error.Unrecoverable"; its screen carries the way out.</summary>
public sealed class APIErrorUnrecoverableModal : ErrorModalBase
{
}
