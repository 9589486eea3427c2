namespace Veko.Showcases;

/// <summary>
/// "--error-demo": the error-modal service over the start scene, showing the modal of an HTTP 503
/// as the request queue would have it shown.
/// </summary>
public static class ErrorDemo
{
    public const long Status = 503;

    public static void Show()
    {
        ErrorModalService.StartUp();
        Publisher.Publish(Brennow.Service.Topic.API.Error.HTTPStatus, Status);
    }
}
