namespace Veko;

public static partial class Config
{
    /// <summary>What every shared post ends with: the game's title hashtag and its official site.</summary>
    public static class Share
    {
        public const string TitleHashTag = "#うものフレンズはびとりー";
        public const string OfficialSite = "https://www.veko.example/";
        public const string MessageSuffix = " " + TitleHashTag + " " + OfficialSite;
    }
}
