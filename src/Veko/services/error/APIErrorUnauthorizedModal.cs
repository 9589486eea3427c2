namespace Veko.Service;

/// <summary>The error modal for "API.Error.Unauthorized": the server does not know the stored player; back to the title or a new start.</summary>
public sealed class APIErrorUnauthorizedModal : ErrorModalBase
{
}
