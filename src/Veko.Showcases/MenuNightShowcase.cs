namespace Veko.Showcases;

/// <summary>The menu over the park stand-in at night.</summary>
public sealed class MenuNightShowcase() : MenuStandInShowcase(night: true);
