namespace Veko.Attraction;

/// <summary>Attraction content that cannot make a playable field; the message names every fault found.</summary>
public sealed class AttractionSettingsException(string message) : Exception(message);
