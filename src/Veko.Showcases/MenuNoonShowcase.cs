namespace Veko.Showcases;

/// <summary>The menu over the park stand-in at noon.</summary>
public sealed class MenuNoonShowcase() : MenuStandInShowcase(night: false);
