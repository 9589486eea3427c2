namespace Brennow.Service.API;

/// <summary>Makes a request object and sets it up with the caller's fields.</summary>
public static class APIFactory<T> where T : APIBase, new()
{
    public static T Build() => Build(null);

    public static T Build(Dictionary<string, object?>? data)
    {
        var api = new T();
        api.Setup(data);
        return api;
    }
}
