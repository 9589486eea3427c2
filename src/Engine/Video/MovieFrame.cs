using Engine.Rendering;

namespace Engine.Video;

/// <summary>One picture of a movie and how long it stays on screen.</summary>
public sealed record MovieFrame(Texture Picture, double Seconds);
