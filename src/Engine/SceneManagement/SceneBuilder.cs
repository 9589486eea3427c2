namespace Engine.SceneManagement;

/// <summary>
/// Creates a scene's root objects. While it runs, new root objects go into <paramref name="scene"/>
/// and stay dormant; they wake (Awake, OnEnable) together once the builder returns.
/// </summary>
public delegate void SceneBuilder(Scene scene);
