/*
 * Runs the start-up permission check against a simulated platform, then the "nothing to check"
 * case and the modal shown after a refusal. RuntimePermissionNative.Refused decides what the
 * platform denies, and its Queries list shows how far the check went. These and
 * PermissionController are static, so they are reset before and after each test, and the class
 * shares the bus collection to keep other users of that state from running alongside.
 */
using Brennow.Plugins;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Engine.ScreenDescriptions;
using Engine.UI;
using Veko.Tests.Bundles;
using Veko.Tests.Protocol;
using Veko.UI;
using static Brennow.Plugins.PermissionController;

namespace Veko.Tests.Foundation;

[Collection(BusCollection.Name)]
public sealed class RuntimePermissionTests : IDisposable
{
    private const string Phone = "電話へのアクセス許可が必要です", Storage = "ストレージへのアクセス許可が必要です";
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Read by the field initialiser, before a test changes the set, and put back in Dispose.
    /// </summary>
    private readonly IReadOnlyCollection<string> savedRefusals = RuntimePermissionNative.Refused;

    public RuntimePermissionTests()
    {
        RuntimePermissionNative.ResetRecord();
        PermissionController.Destroy();
    }

    public void Dispose()
    {
        RuntimePermissionNative.Refused = savedRefusals;
        RuntimePermissionNative.ResetRecord();
        PermissionController.Destroy();
        host.Dispose();
    }

    /// <summary>
    /// The query counts show the order: the phone permission is asked first and a refusal ends the
    /// check. Refusing storage alone therefore takes two queries, refusing both takes one and gives
    /// the phone alert, and NoInstance gives that alert with no query made.
    /// </summary>
    [Theory]
    [InlineData("", null, 2)]
    [InlineData("READ_PHONE_STATE", Phone, 1)]
    [InlineData("android.permission.WRITE_EXTERNAL_STORAGE", Storage, 2)]
    [InlineData("READ_PHONE_STATE,WRITE_EXTERNAL_STORAGE", Phone, 1)]
    [InlineData(RuntimePermissionNative.NoInstance, Phone, 0)]
    public void The_start_up_check_passes_only_when_everything_is_granted(string refused, string? alertTitle, int queries)
    {
        // Refusals are held by short name, so the prefixed case must end up equal to the plain
        // WRITE_EXTERNAL_STORAGE. The empty text becomes an empty set: nothing refused.
        RuntimePermissionNative.Refused = refused.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(r => r.Replace("android.permission.", "")).ToHashSet();
        // The alert list is static and may hold entries of earlier tests, so only those after this
        // count are looked at.
        int alertsBefore = NativeAlert.Alerts.Count;
        using var bus = new BusLog();
        var check = RoutineRunner.Create().gameObject.AddComponent<RuntimePermission>();

        var routine = check.StartRoutine(check.CheckPermissions());
        // Read before any time passes: when all is granted, the routine ends within StartRoutine
        // itself.
        bool doneAtOnce = routine.IsDone;
        host.Advance(12);

        var alerts = NativeAlert.Alerts.Skip(alertsBefore).Select(a => a.Title).ToList();
        Assert.Equal(queries, RuntimePermissionNative.Queries.Count);
        if (alertTitle is null)
        {
            Assert.True(doneAtOnce);
            Assert.Empty(alerts);
            Assert.DoesNotContain(bus.Entries, e => e.StartsWith("Modal.Request.Open"));
            host.Step();
            Assert.Null(GameObject.Find(PermissionController.bindObjectName));
        }
        else
        {
            Assert.False(routine.IsDone); // the start goes no further
            Assert.Equal([alertTitle], alerts);
            Assert.Equal(alertTitle, NativeAlert.Showing?.Title);  // on screen until OK is pressed
            // One request in all the twelve seconds: the modal is not asked for again while the
            // check waits.
            Assert.Equal(["Modal.Request.Open(RuntimePermissionModal,null)"], bus.Entries.Where(e => e.StartsWith("Modal.")));
        }
    }

    [Fact]
    public void Checking_no_permission_counts_as_refused()
    {
        PermissionCode? denied = null;
        // denied starts as null, so the test also fails if neither callback is called.
        CheckPermissionOnly(PermissionCode.NONE, _ => Assert.Fail("granted"), c => denied = c);
        Assert.Equal(PermissionCode.NONE, denied);
    }

    [Fact]
    public void The_refusal_modal_names_the_product_and_its_button_opens_the_settings_and_quits()
    {
        var registry = GameComponentTypes.Create();
        var loader = new ScreenLoader(new DescriptionSet(), registry);
        loader.Descriptions.AddAssembly(typeof(RuntimePermissionModal).Assembly);
        var modal = loader.Instantiate(RuntimePermission.ModalPath).GetComponent<RuntimePermissionModal>()!;
        string saved = Application.productName;
        Application.productName = "ベコパーク";
        // The product name is global, so it is put back even if Setup throws. The text asserted
        // below was already made by then.
        try
        {
            modal.Setup(null);
        }
        finally
        {
            Application.productName = saved;
        }

        Assert.StartsWith("ベコパークをご利用いただくには", modal.text!.text);
        modal.button!.onClick.Invoke();
        Assert.Equal(1, RuntimePermissionNative.SettingDetailCalls);
        Assert.True(Application.quitRequested);
    }
}
