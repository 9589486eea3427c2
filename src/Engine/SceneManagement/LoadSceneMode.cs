namespace Engine.SceneManagement;

public enum LoadSceneMode
{
    /// <summary>Replaces every loaded scene; only kept objects survive.</summary>
    Single,
    /// <summary>Loads beside the scenes already loaded; the active scene stays.</summary>
    Additive,
}
