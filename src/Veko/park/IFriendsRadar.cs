namespace Veko.Main;

/// <summary>A radar widget of the next bun timing.</summary>
public interface IFriendsRadar
{
    void Draw(float progress, int leftSeconds);
    void ChangeEnabled();
    void ChangeDisabled();
}
