namespace Brennow.Service.API;

/// <summary>HTTP method of a server request.</summary>
public enum Method
{
    GET = 0,
    POST = 1,
}
