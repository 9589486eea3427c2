using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Veko;

public static partial class Config
{
    /// <summary>The game-server address, the selectable servers and the web-page paths.</summary>
    public static class URL
    {
        public const string kLastSelectDomain = "LastSelectDomain";
        public const string kProductionName = "本番環境";
        public const string kLocalName = "ローカル環境";

        /// <summary>Row of <see cref="apiServers"/> that names the local server the program starts.</summary>
        public const int kLocalServerIndex = 1;

        /// <summary>Base address of the selected server; empty until one is selected.</summary>
        public static string kAPI = "";

        /// <summary>The selectable servers. The local row's port is filled in by <see cref="SetLocalServer"/> once the program knows it.</summary>
        public static readonly ApiServerUrl[] apiServers =
        [
            new(kProductionName, "https://api.veko.example/"),
            new(kLocalName, "http://127.0.0.1:0/"),
        ];

        public const string kStore = "https://store.veko.example/app/veko";

        public static readonly IReadOnlyDictionary<UrlType, string> webViewUrls = new Dictionary<UrlType, string>
        {
            [UrlType.HowToPlay] = "webview/how_to_play.do",
            [UrlType.Help] = "webview/help.do",
            [UrlType.Credit] = "webview/credit.do",
            [UrlType.TakeOverGuide] = "webview/take_over_guid.do",
            [UrlType.GachaList] = "webview/gacha_toy_list.do/{0}",
            [UrlType.GachaTerms] = "webview/terms.do",
            [UrlType.PresentHistory] = "webview/user_inventory_history_list.do?playerid=",
            [UrlType.News] = "webview/news_list.do",
            [UrlType.TermsOfService] = "webview/tos.do",
            [UrlType.OpeningMovie] = "webview/opening.do",
            [UrlType.PrologueMovie] = "webview/prologue.do",
            [UrlType.AttractionRanking] = "webview/attraction_ranking.do/{id}?playerid=",
        };

        /// <summary>The platform identity store consulted by <see cref="LastSelectDomain"/>.</summary>
        public static IUserInfo UserInfo { get; set; } = UserInfoApp.GetInstance();

        /// <summary>Points the local row at the loopback server the program started (its port is chosen at run time).</summary>
        public static void SetLocalServer(Uri baseAddress)
        {
            ArgumentNullException.ThrowIfNull(baseAddress);
            if (!baseAddress.IsLoopback || baseAddress.Scheme is not ("http" or "https"))
                throw new ArgumentException("the local server is an http address on loopback", nameof(baseAddress));
            string url = baseAddress.GetLeftPart(UriPartial.Path);
            apiServers[kLocalServerIndex] = new ApiServerUrl(kLocalName, url.EndsWith('/') ? url : url + "/");
        }

        /// <summary>
        /// Points row <paramref name="index"/> at the address this deployment serves it from (the
        /// production address is a deployment setting); the row keeps its name.
        /// </summary>
        public static void SetServerAddress(int index, Uri baseAddress)
        {
            ArgumentNullException.ThrowIfNull(baseAddress);
            if ((uint)index >= (uint)apiServers.Length)
                throw new ArgumentOutOfRangeException(nameof(index), $"the server table has no row {index}");
            if (!baseAddress.IsAbsoluteUri || baseAddress.Scheme is not ("http" or "https"))
                throw new ArgumentException("a server is an http or https address", nameof(baseAddress));
            string url = baseAddress.GetLeftPart(UriPartial.Path);
            apiServers[index] = new ApiServerUrl(apiServers[index].name, url.EndsWith('/') ? url : url + "/");
        }

        /// <summary>kAPI followed by the page's path; the printer list takes <see cref="GameContext.currentGachaId"/>.</summary>
        public static string GetWebViewUrl(UrlType type)
        {
            if (!webViewUrls.TryGetValue(type, out var path))
                return kAPI;
            if (type == UrlType.GachaList)
                path = string.Format(CultureInfo.InvariantCulture, path, GameContext.currentGachaId);
            return string.Format(CultureInfo.InvariantCulture, "{0}{1}", kAPI, path);
        }

        /// <summary>The profile whose release builds use the sixth row of the server table.</summary>
        public const int kAdhocServerIndex = 6;

        /// <summary>The row a release build of <paramref name="productName"/> uses: the ad-hoc profile its own, every other the production row.</summary>
        public static int ServerIndexForProduct(string productName) =>
            productName == GameContext.BuildTypes[3] ? kAdhocServerIndex : 0;

        /// <summary>
        /// Why a release build of <paramref name="productName"/> cannot start (its profile selects a
        /// row the server table lacks), or null when it can.
        /// </summary>
        public static string? ServerTableProblem(string productName)
        {
            int index = ServerIndexForProduct(productName);
            return index < apiServers.Length
                ? null
                : $"the build profile '{productName}' selects server row {index}, but the server table has only {apiServers.Length} row(s); add the row to the table or build with another profile";
        }

        /// <summary>
        /// Points the game at the server the program talks to. A loopback address becomes the local
        /// row; any other address must be a row of the table. Debug builds leave the choice to the
        /// developer (the initial loading selects the stored choice, else opens the chooser) unless
        /// <paramref name="chosen"/>: the server was named when the program was started, which counts
        /// as choosing its row. Release builds connect to the row of their build profile, which this
        /// points at the same server. Returns why it cannot, or null.
        /// </summary>
        public static string? UseServer(Uri server, bool chosen = false)
        {
            ArgumentNullException.ThrowIfNull(server);
            int row;
            if (server.IsLoopback)
            {
                SetLocalServer(server);
                row = kLocalServerIndex;
            }
            else
            {
                string url = server.GetLeftPart(UriPartial.Path);
                if (!url.EndsWith('/')) url += "/";
                row = Array.FindIndex(apiServers, r => r.url == url);
                if (row < 0) return $"{server} is neither a loopback address nor a row of the server table";
            }
#if VEKO_DEBUG
            if (chosen) SelectApiServer(row);
#else
            SetServerAddress(ServerIndexForProduct(Application.productName), new Uri(apiServers[row].url));
#endif
            return null;
        }

        public static void SelectApiServer(int index)
        {
            var row = apiServers[index];
            kAPI = row.url;
            OutputLog(row.name + " が選択されました。" + row.url);
            SettingsStore.SetString(kLastSelectDomain, kAPI);
            SettingsStore.Save();
            // The player-state cache keeps one identity per server row.
            Veko.Service.API.DataCache.SetEnvName(row.name);
        }

        /// <summary>The stored address, else the address of the identity store's environment, else empty.</summary>
        public static string LastSelectDomain()
        {
            string stored = SettingsStore.GetString(kLastSelectDomain, "");
            if (stored.Length > 0)
                return stored;
            string environment = UserInfo.Environment();
            if (environment.Length == 0)
                return "";
            foreach (var row in apiServers)
            {
                if (row.name == environment)
                    return row.url;
            }
            UserInfo.Remove();
            return "";
        }

        /// <summary>
        /// Selects the stored server again when it is one of <see cref="apiServers"/>. The local row's
        /// port is chosen anew at every run, so a stored loopback address stands for the local row. The
        /// stored choice is a debug tool: release builds ignore it and give false.
        /// </summary>
        public static bool SelectLastSelectDomain()
        {
#if VEKO_DEBUG
            string last = LastSelectDomain();
            if (last.Length == 0)
                return false;
            int row = Array.FindIndex(apiServers, r => r.url == last);
            if (row < 0 && Uri.TryCreate(last, UriKind.Absolute, out var stored) && stored.IsLoopback && stored.Scheme is ("http" or "https"))
                row = kLocalServerIndex;
            if (row < 0)
                return false;
            SelectApiServer(row);
            return true;
#else
            return false;
#endif
        }

        public static void ClearLastSelectDomain()
        {
            kAPI = "";
            SettingsStore.SetString(kLastSelectDomain, "");
            SettingsStore.Save();
            UserInfo.Remove();
        }

        [Conditional("VEKO_DEBUG")]
        private static void OutputLog(string message) => Log.Info(message);
    }
}
