namespace Veko.Attraction;

/// <summary>The behaviour a grid-object template carries; <see cref="Plain"/> is a wall, decoration or grid marker.</summary>
public enum TemplateKind { Plain, Ground, StartLine, Coin, Item, Material, Walker, VerticalWalker, FixWalker, WalkerSpawner }
