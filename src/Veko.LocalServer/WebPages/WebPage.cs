namespace Veko.LocalServer.WebPages;

/// <summary>A small page of the game's web host: a title, paragraphs and buttons that send a message to the game.</summary>
public sealed record WebPage(string Title, IReadOnlyList<string> Paragraphs, IReadOnlyList<(string Label, string Message)> Actions);
