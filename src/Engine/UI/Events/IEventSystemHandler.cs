namespace Engine.UI;

/// <summary>Marker of the UI event interfaces.</summary>
public interface IEventSystemHandler { }
