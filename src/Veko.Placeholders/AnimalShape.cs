namespace Placeholders;

/// <summary>The silhouette a friend's placeholder takes: one per kind of animal.</summary>
public enum AnimalShape
{
    Bear,
    RedPanda,
    Lion,
    Tiger,
    Capybara,
    Penguin,
    Elephant,
    Giraffe,
    Zebra,
    Flamingo,
    Meerkat,
}
