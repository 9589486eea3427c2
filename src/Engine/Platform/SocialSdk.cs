using System.Globalization;
using Engine.Hosting;

namespace Engine.Platform;

/// <summary>
/// The social-network SDK on the desktop. Login makes a local session (kept in the owner-only
/// settings store, as the SDK keeps its session between runs), told in an alert whose closing completes
/// the login; a post writes its picture and text
/// into <see cref="ShareFolder"/> under the moment's name ("share-2026-12-19-141208.png" and ".txt"),
/// tells the player where in an alert, and reports success with the new post's id on the next frame.
/// Every call is recorded in <see cref="Calls"/>.
/// </summary>
public static class SocialSdk
{
    public const string SessionKey = "SocialNetwork.Session";
    public const string DesktopUserName = "desktop";
    public const string SavedTitle = "シェア";
    /// <summary>The alert's text; {0} is the folder's own name and {1} the files' (never the machine's full path).</summary>
    public const string SavedMessage = "シェアしました。\nゲームのデータフォルダの「{0}」に\n{1}を ほぞんしました。";
    /// <summary>What a login and a logout tell the player, as the network's own sheets would.</summary>
    public const string LinkTitle = "Twitter連携";
    public const string LinkedMessage = "Twitterと 連携しました。";
    public const string UnlinkedMessage = "Twitterとの 連携を 解除しました。";

    private static readonly List<string> calls = new();
    private static string? shareFolder;

    static SocialSdk() => EngineLoop.RegisterReset(Reset);

    /// <summary>Where posts go: "shared" in the game's data folder unless a test points it elsewhere.</summary>
    public static string ShareFolder
    {
        get => shareFolder ?? Path.Combine(PersistentData.Path, "shared");
        set => shareFolder = value;
    }

    /// <summary>Whether the next login succeeds (tests refuse it).</summary>
    public static bool LoginSucceeds { get; set; } = true;

    /// <summary>"Initialize", "Login", "Logout", "Forget", "Compose id" or "ComposeFailed reason", in order.</summary>
    public static IReadOnlyList<string> Calls => calls;

    public static void Initialize() => calls.Add("Initialize");

    /// <summary>The session stored by an earlier login, or null.</summary>
    public static SocialSession? StoredSession()
    {
        string token = SettingsStore.GetString(SessionKey);
        return token.Length == 0 ? null : new SocialSession(DesktopUserName, token);
    }

    public static void Login(Action<SocialSession> success, Action<string> failure)
    {
        ArgumentNullException.ThrowIfNull(success);
        ArgumentNullException.ThrowIfNull(failure);
        calls.Add("Login");
        if (!LoginSucceeds)
        {
            MainThread.Post(() => failure("login refused"));
            return;
        }
        var stored = StoredSession();
        if (stored is not null)
        {
            MainThread.Post(() => success(stored));
            return;
        }
        // As the network's login sheet, the link's alert hands back to the game only once closed: what the game
        // does next (a share's screen capture) sees the game's own screen.
        NativeAlert.Show(LinkTitle, LinkedMessage, () => success(NewSession()));
    }

    /// <summary>Drops the stored session without a word: the account it links is not the one now playing.</summary>
    public static void Forget()
    {
        calls.Add("Forget");
        SettingsStore.DeleteKey(SessionKey);
        SettingsStore.Save();
    }

    public static void Logout()
    {
        calls.Add("Logout");
        if (StoredSession() is not null) NativeAlert.Show(LinkTitle, UnlinkedMessage);
        SettingsStore.DeleteKey(SessionKey);
        SettingsStore.Save();
    }

    /// <summary>
    /// Posts <paramref name="text"/> with the hashtags and the picture at <paramref name="imageUri"/>
    /// ("file://path", an optional query is ignored; null for none).
    /// </summary>
    public static void Compose(SocialSession session, string? imageUri, string text, string[]? hashTags,
        Action<string> success, Action<string> failure, Action cancel)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(success);
        ArgumentNullException.ThrowIfNull(failure);
        ArgumentNullException.ThrowIfNull(cancel);
        string? picture = null;
        if (imageUri is not null)
        {
            picture = PicturePath(imageUri);
            if (picture is null || !File.Exists(picture))
            {
                calls.Add("ComposeFailed picture not found");
                MainThread.Post(() => failure("the picture to post was not found"));
                return;
            }
        }
        string id;
        var saved = new List<string>();
        try
        {
            Directory.CreateDirectory(ShareFolder);
            id = FreeName(DateTime.Now);
            var lines = new List<string> { text };
            if (hashTags is { Length: > 0 }) lines.Add(string.Join(" ", hashTags.Select(t => "#" + t.TrimStart('#'))));
            if (picture is not null)
            {
                File.Copy(picture, Path.Combine(ShareFolder, id + ".png"), overwrite: true);
                saved.Add(id + ".png");
            }
            File.WriteAllLines(Path.Combine(ShareFolder, id + ".txt"), lines);
            saved.Add(id + ".txt");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            calls.Add("ComposeFailed " + e.GetType().Name);
            MainThread.Post(() => failure(e.Message));
            return;
        }
        calls.Add("Compose " + id);
        NativeAlert.Show(SavedTitle, string.Format(CultureInfo.InvariantCulture, SavedMessage,
            Path.GetFileName(Path.TrimEndingDirectorySeparator(ShareFolder)), string.Join("と", saved.Select(f => "「" + f + "」"))));
        MainThread.Post(() => success(id));
    }

    /// <summary>"share-" and the local time to the second; a second post within that second gets "-2", "-3" …</summary>
    private static string FreeName(DateTime now)
    {
        string stem = "share-" + now.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture), name = stem;
        for (int n = 2; File.Exists(Path.Combine(ShareFolder, name + ".txt")); n++)
            name = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        return name;
    }

    /// <summary>The local file of a "file://" address without its query; null for any other address.</summary>
    public static string? PicturePath(string imageUri)
    {
        const string scheme = "file://";
        if (!imageUri.StartsWith(scheme, StringComparison.Ordinal)) return null;
        string path = imageUri[scheme.Length..];
        int query = path.IndexOf('?');
        if (query >= 0) path = path[..query];
        return Path.IsPathRooted(path) ? Path.GetFullPath(path) : null;
    }

    private static SocialSession NewSession()
    {
        string token = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(24)).ToLowerInvariant();
        SettingsStore.SetString(SessionKey, token);
        SettingsStore.Save();
        return new SocialSession(DesktopUserName, token);
    }

    private static void Reset()
    {
        calls.Clear();
        shareFolder = null;
        LoginSucceeds = true;
    }
}
