using System.Collections;
using Engine;

namespace Veko.UI;

/// <summary>Pulls a shared screen part from the built-in resources into an object.</summary>
internal static class SharedPart
{
    /// <summary>Loads <paramref name="path"/> and makes it a child of <paramref name="parent"/>, placed by its own local values, named like the resource.</summary>
    public static IEnumerator Attach(Transform parent, string path, bool asFirstChild)
    {
        ResourceRequest request = Resources.LoadAsync<GameObject>(path);
        yield return request;
        if (request.asset is not GameObject template || !parent) yield break;
        GameObject part = Engine.Object.Instantiate(template, parent);
        part.name = path;
        if (asFirstChild) part.transform.SetAsFirstSibling();
        else part.transform.SetAsLastSibling();
    }
}
