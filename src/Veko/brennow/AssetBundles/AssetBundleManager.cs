/*
 * Turns a request for an asset into bundle downloads and a waitable operation. Initialize comes
 * first: it creates the scene object whose Update drives everything and loads the manifest that
 * LoadAssetAsync depends on. LoadAssetAsync picks the variant, starts the missing downloads and
 * queues an operation; Update moves finished downloads into the loaded table or the error table,
 * then polls the operations, which look there through GetLoadedAssetBundle. UnloadAssetBundle
 * gives references back, while InitializeLoadedAssetBundle empties the tables ahead of a new
 * Initialize.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using Engine.Bundles;
using Engine.Hosting;
using Engine.Net;
using Veko;
using Veko.Service.API;

namespace AssetBundles.Manager;

/// <summary>
/// Downloads bundles, keeps each loaded one with a reference count, loads the bundles a bundle
/// needs, hands single assets out through waitable operations and throws everything away on
/// re-initialization. All state is process-wide; the per-frame step runs in the component of the
/// scene object "AssetBundleManager", kept across scene loads.
/// </summary>
public sealed class AssetBundleManager : Behaviour
{
    public const string kCacheClearExecuted = "CacheClear.AssetBundle.kCacheClearExecuted";
    public const string ObjectName = "AssetBundleManager";
    public const string ManifestAssetName = "AssetBundleManifest";
    public const string HashListName = "hash.txt";
    public const string DownloadErrorTitle = "AssetBundle Downlaod Error";
    public const string NotInitializedMessage = "Please initialize AssetBundleManifest by calling AssetBundleManager.Initialize()";
    public const string NoManifestMessage = "AssetBundle Manifest is not loaded. Aborting RemapVariantName()";
    public const string AmbiguousVariantMessage = "Ambigious asset bundle variant chosen because there was no matching active variant: ";

    /// <summary>
    /// Order is preference: an earlier entry wins over a later one in RemapVariantName.
    /// </summary>
    private static string[] m_ActiveVariants = [];
    private static AssetBundleManifest? m_AssetBundleManifest;
    private static readonly Dictionary<string, LoadedAssetBundle> m_LoadedAssetBundles = new(StringComparer.Ordinal);
    private static readonly OrderedDictionary<string, BundleDownload> m_DownloadingWWWs = new(StringComparer.Ordinal);
    /// <summary>
    /// An entry stays until ResetDownloadError or ResetState clears it, and as long as it stays
    /// GetLoadedAssetBundle reports the bundle as failed.
    /// </summary>
    private static readonly OrderedDictionary<string, string> m_DownloadingErrors = new(StringComparer.Ordinal);
    private static readonly List<AssetBundleLoadOperation> m_InProgressOperations = new();
    /// <summary>
    /// Holds the remapped names whose references were taken for a bundle, so that
    /// UnloadDependencies gives back the same ones even if the active variants change in between.
    /// </summary>
    private static readonly Dictionary<string, string[]> m_Dependencies = new(StringComparer.Ordinal);
    // References given back while the bundle was still on its way; taken off its count on arrival.
    private static readonly Dictionary<string, int> m_ReleasedWhileDownloading = new(StringComparer.Ordinal);
    /// <summary>
    /// Bundle hashes of the manifest in force before the latest reload; comparing them with the new
    /// manifest shows which loaded bundles are out of date.
    /// </summary>
    private static Dictionary<string, Hash128> compareAssetBundleManifestHashs = new(StringComparer.Ordinal);
    // The latest bundle hash list ("hash.txt"): name -> SHA-256 digest; the manifest bundle is checked against it.
    private static Dictionary<string, string>? hashList;

    public static string assetBundleDomain = "";
    public static string assetBundleVersion = "";

    /// <summary>
    /// Registered once per process, when the class is first used, so the static tables do not
    /// outlive an engine reset.
    /// </summary>
    static AssetBundleManager() => EngineLoop.RegisterReset(ResetState);

    public static string[] ActiveVariants
    {
        get => m_ActiveVariants;
        set => m_ActiveVariants = value ?? [];
    }

    public static AssetBundleManifest? AssetBundleManifestObject
    {
        get => m_AssetBundleManifest;
        set => m_AssetBundleManifest = value;
    }

    /// <summary>
    /// Despite the name, true means a cache clear is still due: InitializeLoadedAssetBundle carries
    /// it out and sets this back to false. The flag is saved at once, so it survives a restart.
    /// </summary>
    public static bool isCacheClearExecuted
    {
        get => SettingsStore.GetInt(kCacheClearExecuted, 0) != 0;
        set
        {
            SettingsStore.SetInt(kCacheClearExecuted, value ? 1 : 0);
            SettingsStore.Save();
        }
    }

    /// <summary>The reference count of a loaded bundle; 0 when it is not loaded.</summary>
    public static int ReferenceCount(string name) => m_LoadedAssetBundles.TryGetValue(name, out var b) ? b.m_ReferencedCount : 0;

    public static IReadOnlyCollection<string> LoadedBundleNames => m_LoadedAssetBundles.Keys;

    public static IReadOnlyCollection<string> DownloadingBundleNames => m_DownloadingWWWs.Keys;

    public static IReadOnlyDictionary<string, string> DownloadingErrors => m_DownloadingErrors;

    /// <summary>How far the download of the bundle has come (0 to 1), or null when it is not downloading.</summary>
    public static float? DownloadProgress(string name) => m_DownloadingWWWs.TryGetValue(name, out var d) ? d.progress : null;

    public static int InProgressOperationCount => m_InProgressOperations.Count;

    public static bool HasDependencyRecord(string name) => m_Dependencies.ContainsKey(name);

    // ---- set-up -------------------------------------------------------------------------

    public static AssetBundleLoadManifestOperation Initialize(string domain, string version)
    {
        assetBundleDomain = domain ?? "";
        assetBundleVersion = version ?? "";
        // One host object is enough, and a second would step the shared tables twice a frame.
        // Without any host no Update runs, and no download would ever be taken in.
        if (GameObject.Find(ObjectName) is null)
        {
            var go = new GameObject(ObjectName);
            go.AddComponent<AssetBundleManager>();
            DontDestroyOnLoad(go);
        }
        string manifestName = Settings.Instance?.ReleaseBuildSetting.ManifestFileName ?? "";
        // The flag lets this load pass while no manifest is installed; other loads are refused in
        // that state.
        LoadAssetBundle(manifestName, true);
        var operation = new AssetBundleLoadManifestOperation(manifestName, ManifestAssetName, typeof(AssetBundleManifest));
        // The catalogue is installed by this operation's Update, so it has to be in the list even
        // if the caller does not wait on the result.
        m_InProgressOperations.Add(operation);
        return operation;
    }

    public static IEnumerator InitializeLoadedAssetBundle(string domain, string version)
    {
        assetBundleDomain = domain ?? "";
        assetBundleVersion = version ?? "";
        // Must run while the old manifest is still set, since it copies the hashes from it.
        UpdateCompareAssetBundleManifestHashs();
        var newHashList = new Dictionary<string, string>(StringComparer.Ordinal);
        // The callback does not run when the address is refused or the request fails; the empty
        // map then goes on to replace the stored list below.
        yield return DownloadHashList(list => newHashList = list);

        // Collected before the manifest is dropped, because the map is built from it.
        var dependents = AllAssetBundleDependencies();
        m_AssetBundleManifest = null;
        ForceUnloadAssetBundle(Settings.Instance?.ReleaseBuildSetting.ManifestFileName ?? "", null);
        // ToList takes a copy of the names, as unloading removes entries from the table being
        // walked. Each bundle takes the bundles that depend on it along.
        foreach (string name in m_LoadedAssetBundles.Keys.ToList())
            ForceUnloadAssetBundle(name, dependents.GetValueOrDefault(name));
        // Done after the unloading, and the flag is reset so the clear happens once per request.
        if (isCacheClearExecuted)
        {
            BundleCache.ClearCache();
            isCacheClearExecuted = false;
        }
        hashList = newHashList;
        DataCache.SaveAssetBundleHashs(newHashList);
        yield return null;

        // Sends the errors gathered so far and forgets them, so that old failures do not block the
        // bundles of the next set. No manifest is installed at this point: LoadAssetAsync returns
        // null until one is.
        ResetDownloadError();
    }

    public static bool HasCache(string name) => false;

    public static void SetCacheClearExecuted() => isCacheClearExecuted = true;

    // ---- loading ------------------------------------------------------------------------

    public static AssetBundleLoadAssetOperation? LoadAssetAsync(string assetBundleName, string assetName, Type type)
    {
        // Null means there is no manifest yet; nothing is queued, and the caller gets null instead
        // of an operation to wait on.
        string? name = RemapVariantName(assetBundleName);
        if (name is null) return null;
        LoadAssetBundle(name, false);
        // Uses the remapped name, since the loaded and error tables are keyed by it.
        var operation = new AssetBundleLoadAssetOperationFull(name, assetName, type);
        m_InProgressOperations.Add(operation);
        return operation;
    }

    public static void UnloadAssetBundle(string assetBundleName)
    {
        // Gives back the bundle's own reference first, then those it holds on its dependencies.
        UnloadAssetBundleInternal(assetBundleName);
        UnloadDependencies(assetBundleName);
    }

    private static void LoadAssetBundle(string name, bool isLoadingAssetBundleManifest)
    {
        if (!isLoadingAssetBundleManifest && m_AssetBundleManifest is null)
        {
            Log.Error(NotInitializedMessage);
            return;
        }
        // Dependencies are requested only when this call started a new download. For a bundle
        // already loaded or on its way, they were asked for when its own download began.
        bool handled = LoadAssetBundleInternal(name, isLoadingAssetBundleManifest);
        if (!handled && !isLoadingAssetBundleManifest)
            LoadDependencies(name);
    }

    /// <summary>
    /// Returns true when nothing more is to be started: the bundle is loaded, already downloading,
    /// or its name was rejected. False means a download has just been sent and the dependencies
    /// should follow.
    /// </summary>
    private static bool LoadAssetBundleInternal(string name, bool isLoadingAssetBundleManifest)
    {
        if (isLoadingAssetBundleManifest)
        {
            // The hashes are copied before the manifest is cleared; the other way round the table
            // would be empty and outdated bundles would pass as current.
            UpdateCompareAssetBundleManifestHashs();
            m_AssetBundleManifest = null;
            ForceUnloadAssetBundle(name, null);
        }
        else if (!IsCompareAssetBundleManifestHash(name))
        {
            // The loaded copy belongs to an older manifest. It is removed whatever its count, and
            // the new hash is noted so that the next request does not remove the fresh copy again.
            ForceUnloadAssetBundle(name, null);
            compareAssetBundleManifestHashs[name] = m_AssetBundleManifest!.GetAssetBundleHash(name);
        }

        if (m_LoadedAssetBundles.TryGetValue(name, out var loaded))
        {
            loaded.m_ReferencedCount++;
            return true;
        }
        // Joins the download in progress; a second one under the same key would overwrite the
        // first entry, which would then never be disposed.
        if (m_DownloadingWWWs.ContainsKey(name))
            return true;
        if (!BundleName.IsValid(name))
        {
            // A name that could change an address or a path never leaves the manager.
            RecordError(name, $"{name} is not a valid asset bundle name.");
            return true;
        }

        string url = AssetBundleURL(name);
        BundleDownload download;
        if (isLoadingAssetBundleManifest)
        {
            // The manifest cannot vouch for itself, so its digest comes from the hash list, or is
            // empty when the list has no entry for it.
            download = BundleDownload.Get(url, CurrentHashList()?.GetValueOrDefault(name) ?? "");
        }
        else
        {
            // The digest for an ordinary bundle comes from the manifest; without one, the bundle
            // is requested by address alone.
            string? digest = m_AssetBundleManifest!.GetAssetBundleDigest(name);
            download = digest is null
                ? BundleDownload.Get(url, "")
                : BundleDownload.Get(url, name, m_AssetBundleManifest.GetAssetBundleHash(name), digest);
        }
        m_DownloadingWWWs[name] = download.Send();
        return false;
    }

    private static void LoadDependencies(string name)
    {
        if (m_AssetBundleManifest is null)
        {
            Log.Error(NotInitializedMessage);
            return;
        }
        string[] dependencies = m_AssetBundleManifest.GetAllDependencies(name);
        if (dependencies.Length == 0) return;
        // A dependency may have variants too. If remapping gives nothing, the listed name is kept.
        for (int i = 0; i < dependencies.Length; i++)
            dependencies[i] = RemapVariantName(dependencies[i]) ?? dependencies[i];
        // Recorded before the loads begin, so GetLoadedAssetBundle holds the bundle back until
        // each dependency has arrived.
        m_Dependencies[name] = dependencies;
        // Calls the internal loader, which does not look up dependencies in turn, so the list from
        // the manifest has to name whatever the bundle needs.
        foreach (string dependency in dependencies)
            LoadAssetBundleInternal(dependency, false);
    }

    /// <summary>
    /// Chooses the variant whose suffix comes first in ActiveVariants. With active variants "hd",
    /// "sd" and candidates "ui.sd", "ui.hd", a request for "ui" ranks them 1 and 0 and gives
    /// "ui.hd". A request for "ui.sd" gives the same, since only the part before the first dot is
    /// compared. A name without variants comes back unchanged, and a missing manifest gives null.
    /// </summary>
    private static string? RemapVariantName(string assetBundleName)
    {
        if (m_AssetBundleManifest is null)
        {
            Log.Error(NoManifestMessage);
            return null;
        }
        string baseName = assetBundleName.Split('.')[0];
        string? winner = null;
        int best = int.MaxValue;
        foreach (string candidate in m_AssetBundleManifest.GetAllAssetBundlesWithVariant())
        {
            string[] parts = candidate.Split('.');
            if (parts.Length < 2 || parts[0] != baseName) continue;
            int rank = Array.IndexOf(m_ActiveVariants, parts[1]);
            // An inactive variant ranks one below the starting value of best, so it can still win
            // when nothing active matches, but loses to any active one. Among equals the strict
            // comparison keeps the first candidate.
            if (rank < 0) rank = int.MaxValue - 1;
            if (rank < best)
            {
                best = rank;
                winner = candidate;
            }
        }
        if (winner is null) return assetBundleName;
        if (best == int.MaxValue - 1) Log.Warning(AmbiguousVariantMessage + winner);
        return winner;
    }

    /// <summary>
    /// Null without an error means "keep waiting"; null with an error means the bundle itself
    /// failed. A bundle comes back once its dependencies are loaded, or with an error as soon as
    /// the check, in recorded order, meets a failed one.
    /// </summary>
    internal static LoadedAssetBundle? GetLoadedAssetBundle(string assetBundleName, out string? error)
    {
        // Checked before the loaded table, so a recorded error counts even if a copy is loaded.
        if (m_DownloadingErrors.TryGetValue(assetBundleName, out error)) return null;
        error = null;
        if (!m_LoadedAssetBundles.TryGetValue(assetBundleName, out var bundle)) return null;
        // No record means no dependencies to wait for.
        if (!m_Dependencies.TryGetValue(assetBundleName, out var dependencies)) return bundle;
        foreach (string dependency in dependencies)
        {
            if (m_DownloadingErrors.TryGetValue(dependency, out error)) return bundle;
            // A dependency still on its way holds the bundle back; the operation asks again next
            // frame.
            if (!m_LoadedAssetBundles.ContainsKey(dependency)) return null;
        }
        return bundle;
    }

    // ---- releasing ----------------------------------------------------------------------

    /// <summary>
    /// Gives back one reference of the bundle itself, whatever state its dependencies are in; a
    /// bundle still on its way loses the reference when it arrives.
    /// </summary>
    private static void UnloadAssetBundleInternal(string assetBundleName)
    {
        if (m_LoadedAssetBundles.TryGetValue(assetBundleName, out var bundle))
        {
            // Other holders remain, so the bundle stays loaded.
            if (--bundle.m_ReferencedCount > 0) return;
            bundle.m_AssetBundle.Unload(false);
            m_LoadedAssetBundles.Remove(assetBundleName);
        }
        else if (m_DownloadingWWWs.ContainsKey(assetBundleName))
        {
            // There is no count to lower yet; Arrived reads this note when the download completes.
            m_ReleasedWhileDownloading[assetBundleName] = m_ReleasedWhileDownloading.GetValueOrDefault(assetBundleName) + 1;
        }
    }

    private static void UnloadDependencies(string assetBundleName)
    {
        // Removing the record makes the release happen once: a repeated unload finds nothing here
        // and leaves the dependencies' counts alone.
        if (!m_Dependencies.Remove(assetBundleName, out var dependencies)) return;
        foreach (string dependency in dependencies)
            UnloadAssetBundleInternal(dependency);
    }

    /// <summary>
    /// Removes a bundle whatever its count. The ordinary unload goes first because it also releases
    /// the dependencies; what is still in the table afterwards is taken out regardless of remaining
    /// references. Dependents are passed on with null, so this goes one level deep and cannot loop.
    /// </summary>
    private static void ForceUnloadAssetBundle(string assetBundleName, List<string>? dependents)
    {
        UnloadAssetBundle(assetBundleName);
        if (dependents is not null)
            foreach (string dependent in dependents)
                ForceUnloadAssetBundle(dependent, null);
        if (m_LoadedAssetBundles.Remove(assetBundleName, out var bundle))
            bundle.m_AssetBundle.Unload(true);
    }

    /// <summary>
    /// Inverts the manifest's dependency lists: if "a" and "b" both need "c", the entry for "c" is
    /// "a", "b". Empty when there is no manifest.
    /// </summary>
    private static Dictionary<string, List<string>> AllAssetBundleDependencies()
    {
        var map = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        if (m_AssetBundleManifest is null) return map;
        foreach (string bundle in m_AssetBundleManifest.GetAllAssetBundles())
            foreach (string dependency in m_AssetBundleManifest.GetAllDependencies(bundle))
            {
                if (!map.TryGetValue(dependency, out var list)) map[dependency] = list = new List<string>();
                list.Add(bundle);
            }
        return map;
    }

    // ---- hashes -------------------------------------------------------------------------

    private static void UpdateCompareAssetBundleManifestHashs()
    {
        compareAssetBundleManifestHashs = new Dictionary<string, Hash128>(StringComparer.Ordinal);
        if (m_AssetBundleManifest is null) return;
        foreach (string name in m_AssetBundleManifest.GetAllAssetBundles())
            compareAssetBundleManifestHashs[name] = m_AssetBundleManifest.GetAssetBundleHash(name);
    }

    /// <summary>
    /// True when the loaded copy may stay, which includes having nothing to compare: no noted hash,
    /// no loaded copy or no manifest. False only when the noted hash differs from the manifest's.
    /// </summary>
    private static bool IsCompareAssetBundleManifestHash(string name)
    {
        if (!compareAssetBundleManifestHashs.TryGetValue(name, out var taken) || !m_LoadedAssetBundles.ContainsKey(name)) return true;
        return m_AssetBundleManifest is null || taken == m_AssetBundleManifest.GetAssetBundleHash(name);
    }

    /// <summary>
    /// Read from DataCache on first use and kept; InitializeLoadedAssetBundle replaces it and
    /// ResetState drops it.
    /// </summary>
    private static Dictionary<string, string>? CurrentHashList() => hashList ??= DataCache.GetAssetBundleHashs();

    // ---- addresses and the hash list ----------------------------------------------------

    public static string AssetBundleURL(string assetBundleName)
    {
        BundleName.Check(assetBundleName);
        var setting = Settings.Instance?.ReleaseBuildSetting;
        if (setting is null) return "";
        // The local server uses the fixed folder "version" and leaves any domain placeholder as it
        // is.
        if (setting.name == ServerSetting.LocalHostName)
            return setting.ServerURL.Replace("_VERSION_", "version", StringComparison.Ordinal) + assetBundleName;
        return (setting.ServerURL.Replace("_VERSION_", assetBundleVersion, StringComparison.Ordinal) + assetBundleName)
            .Replace("_DOMAIN_", assetBundleDomain, StringComparison.Ordinal);
    }

    /// <summary>
    /// Calls back only for a 200 answer with a body. In other cases it ends silently, so the caller
    /// must have a default ready.
    /// </summary>
    public static IEnumerator DownloadHashList(Action<Dictionary<string, string>> callback)
    {
        string url = AssetBundleURL(HashListName);
        if (!BundleAddress.IsAllowed(url))
        {
            Log.Warning($"bundle hash list: refused address {url}");
            yield break;
        }
        var request = new HttpRequest("GET", url).Send();
        while (!request.isDone) yield return null;
        if (request.hasError || request.responseCode != 200 || request.downloadedBytes is null) yield break;
        callback(ParseHashList(request.downloadedBytes));
    }

    /// <summary>Lines of name, tab, hash in either line-ending convention; any malformed line gives an empty list.</summary>
    public static Dictionary<string, string> ParseHashList(byte[] body)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string line in Encoding.UTF8.GetString(body).Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries))
        {
            string[] fields = line.Split('\t');
            // TryAdd also fails on a repeated name, so a list that names a bundle twice is thrown
            // away whole instead of letting one line win. Fields after the second are ignored.
            if (fields.Length < 2 || !map.TryAdd(fields[0].Trim(), fields[1].Trim()))
                return new Dictionary<string, string>(StringComparer.Ordinal);
        }
        return map;
    }

    // ---- errors -------------------------------------------------------------------------

    private static void RecordError(string name, string message) => m_DownloadingErrors[name] = message;

    /// <summary>
    /// Sends the errors as one report, a line per bundle, then clears them so those bundles can be
    /// used again. With no errors nothing is sent; without a positive player id the report carries
    /// 0.
    /// </summary>
    public static void ResetDownloadError()
    {
        if (m_DownloadingErrors.Count == 0) return;
        string message = string.Join("\n", m_DownloadingErrors.Select(e => string.Format(CultureInfo.InvariantCulture, "{0}: {1}", e.Key, e.Value)));
        long playerid = DataCache.User?.playerid ?? 0;
        GameContext.SendClientReport(playerid > 0 ? playerid : 0, DownloadErrorTitle, message);
        m_DownloadingErrors.Clear();
    }

    // ---- per frame ----------------------------------------------------------------------

    protected override void Update()
    {
        // Finished names are gathered first, because removing entries during the walk would break
        // the enumeration.
        var finished = new List<string>();
        foreach (var (name, download) in m_DownloadingWWWs)
        {
            if (!string.IsNullOrEmpty(download.error))
            {
                RecordError(name, string.Format(CultureInfo.InvariantCulture, "Failed downloading bundle {0} from {1}: {2}", name, download.url, download.error));
                finished.Add(name);
            }
            else if (download.isDone)
            {
                if (download.assetBundle is null)
                    RecordError(name, string.Format(CultureInfo.InvariantCulture, "{0} is not a valid asset bundle.", name));
                else
                    Arrived(name, download.assetBundle);
                finished.Add(name);
            }
        }
        foreach (string name in finished)
        {
            m_DownloadingWWWs.Remove(name, out var download);
            // Removed only now, after Arrived has read it; a leftover note would discard the next
            // download of the same name.
            m_ReleasedWhileDownloading.Remove(name);
            download!.Dispose();
        }
        // Runs after the arrivals, so an operation can start its asset load in the very frame its
        // last bundle comes in. The index moves on only when an operation stays, as RemoveAt
        // shifts the next one into its place.
        for (int i = 0; i < m_InProgressOperations.Count;)
        {
            if (m_InProgressOperations[i].Update()) i++;
            else m_InProgressOperations.RemoveAt(i);
        }
    }

    private static void Arrived(string name, AssetBundle bundle)
    {
        int released = m_ReleasedWhileDownloading.GetValueOrDefault(name);
        // One release during the download is enough to discard the bundle: it is unloaded and
        // never enters the loaded table.
        if (released >= 1)
        {
            bundle.Unload(true);
            return;
        }
        m_LoadedAssetBundles[name] = new LoadedAssetBundle(bundle);
    }

    private static void ResetState()
    {
        // Downloads and bundles are let go before the tables are cleared, since the tables are
        // what this class reaches them through.
        foreach (var download in m_DownloadingWWWs.Values) download.Dispose();
        foreach (var bundle in m_LoadedAssetBundles.Values) bundle.m_AssetBundle.Unload(true);
        m_ActiveVariants = [];
        m_AssetBundleManifest = null;
        m_LoadedAssetBundles.Clear();
        m_DownloadingWWWs.Clear();
        m_DownloadingErrors.Clear();
        m_InProgressOperations.Clear();
        m_Dependencies.Clear();
        m_ReleasedWhileDownloading.Clear();
        compareAssetBundleManifestHashs = new Dictionary<string, Hash128>(StringComparer.Ordinal);
        hashList = null;
        assetBundleDomain = "";
        assetBundleVersion = "";
        Settings.Forget();
    }
}
