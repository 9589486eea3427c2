using Veko.Service.API.Model;

namespace Veko.Tests.Models;

internal static class MalformedAssert
{
    /// <summary>Construction fails as a malformed answer naming the model and the key.</summary>
    public static void Fails(Action build, string model, string key)
    {
        var error = Assert.Throws<MalformedAnswerException>(build);
        Assert.Equal(model, error.Model);
        Assert.Equal(key, error.Key);
        Assert.Contains(model, error.Message);
        Assert.Contains(key, error.Message);
    }
}
