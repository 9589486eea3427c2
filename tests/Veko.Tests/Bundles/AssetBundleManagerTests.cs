/*
 * Checks the parts of AssetBundleManager that work without downloads: parsing the hash list,
 * building addresses, refusing names and loading with no manifest installed. The manager, Settings
 * and Log hold static state, so tests that replace a settings source or add a log handler put it
 * back in a finally block.
 */
using System.Text;
using AssetBundles.Manager;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Veko.Tests.Protocol;

namespace Veko.Tests.Bundles;

/// <summary>The manager's rules that need no server: hash list, addresses, names, the missing manifest.</summary>
[Collection(BusCollection.Name)]
public sealed class AssetBundleManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_hash_list_reads_either_line_ending_blank_lines_and_padding_and_any_bad_line_voids_it()
    {
        // Name and hash are trimmed, a third column is ignored and blank lines are skipped, so
        // this input gives two entries.
        var list = AssetBundleManager.ParseHashList(Encoding.UTF8.GetBytes(" common \t abc \r\n\r\nsounds\tdef\textra\n\n"));
        Assert.Equal(new Dictionary<string, string> { ["common"] = "abc", ["sounds"] = "def" }, list);
        // One line without a tab discards the valid entry before it as well. A repeated name does
        // the same, so a partly read list is never returned.
        Assert.Empty(AssetBundleManager.ParseHashList(Encoding.UTF8.GetBytes("common\tabc\nno tab here\n")));
        Assert.Empty(AssetBundleManager.ParseHashList(Encoding.UTF8.GetBytes("common\tabc\ncommon\tdef\n")));
    }

    [Fact]
    public void Addresses_fill_domain_and_version_and_the_local_host_setting_keeps_the_domain_mark()
    {
        AssetBundleManager.assetBundleDomain = "https://api.veko.example/";
        AssetBundleManager.assetBundleVersion = "7";
        Assert.Equal("https://api.veko.example/assetbundles/7/area_03", AssetBundleManager.AssetBundleURL("area_03"));

        Settings.Source = () => new Settings
        {
            ReleaseBuildSetting = new ServerSetting { name = ServerSetting.LocalHostName, m_serverURL = "_DOMAIN_/_VERSION_/", m_serverType = ServerSettingType.Remote },
        };
        // Settings are kept once read, so Forget is needed after changing Source for the next read
        // to use it.
        Settings.Forget();
        try
        {
            // With the local host name set, the domain and version assigned above are not used:
            // the domain mark stays and the version mark becomes the word version.
            Assert.Equal("_DOMAIN_/version/hash.txt", AssetBundleManager.AssetBundleURL("hash.txt"));
        }
        finally
        {
            Settings.Source = () => new Settings();
            Settings.Forget();
        }
    }

    [Theory]
    [InlineData("../settings")]
    [InlineData("friend_1/../../x")]
    [InlineData("Friend_1")]
    [InlineData("a?b=c")]
    [InlineData("")]
    public void Names_that_could_change_an_address_or_a_path_are_refused(string name) =>
        Assert.Throws<ArgumentException>(() => AssetBundleManager.AssetBundleURL(name));

    [Fact]
    public void Without_a_manifest_a_load_gives_no_operation_and_logs_why()
    {
        var logged = new List<string>();
        void OnLog(string message, string stack, LogType type) => logged.Add(message);
        Log.MessageReceived += OnLog;
        try
        {
            // A missing manifest gives null instead of an exception, so callers must check the
            // result before using the operation.
            Assert.Null(AssetBundleManager.LoadAssetAsync("common", "000000001-icon", typeof(Texture)));
        }
        finally
        {
            Log.MessageReceived -= OnLog;
        }
        Assert.Contains(AssetBundleManager.NoManifestMessage, logged);
        Assert.False(AssetBundleManager.HasCache("common"));
    }
}
