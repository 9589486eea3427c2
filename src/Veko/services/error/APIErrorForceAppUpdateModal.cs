namespace Veko.Service;

/// <summary>The error modal for "Veko.API.Error.ForceAppUpdate"; its screen carries the way out.</summary>
public sealed class APIErrorForceAppUpdateModal : ErrorModalBase
{
}
