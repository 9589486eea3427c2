/*
 * Tags a file request with its kind; ScenarioFileInfo.Picture sets Texture.
 */
namespace Engine.Scenario;

public enum ScenarioFileType
{
    Texture,
    Sound,
    Other,
}
