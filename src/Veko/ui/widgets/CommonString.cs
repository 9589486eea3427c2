namespace Veko.UI;

/// <summary>Rich-text colour openers of the <see cref="CommonColor"/> colours.</summary>
public static class CommonString
{
    public const string DarkBlue = "<color=#234368>";
    public const string Red = "<color=#f53f00>";
    public const string Yellow = "<color=#fff552>";
}
