/*
 * Answers permission checks through a native object that is looked up once and then kept in static
 * state. CheckPermissionOnly maps a code to its platform name, asks the native side and reports
 * through one of two callbacks. Initialize creates the persistent fields' game object on demand,
 * and Destroy drops the object, callbacks and native lookup together, so a later call starts
 * afresh.
 */
using Engine;

namespace Brennow.Plugins;

/// <summary>Bridge to the native permission class: looks whether a permission is granted, never asks for one.</summary>
public sealed class PermissionController : Behaviour
{
    public enum PermissionCode
    {
        GET_ACCOUNTS = 0,
        READ_PHONE_STATE = 1,
        WRITE_EXTERNAL_STORAGE = 2,
        ACCESS_FINE_LOCATION = 3,
        NONE = 4,
    }

    public const string bindObjectName = "PermissionController__";

    /// <summary>
    /// NONE has no entry, so its name is null and a check of it ends in the denied callback.
    /// </summary>
    private static readonly Dictionary<PermissionCode, string> permissionNames = new()
    {
        [PermissionCode.GET_ACCOUNTS] = "android.permission.GET_ACCOUNTS",
        [PermissionCode.READ_PHONE_STATE] = "android.permission.READ_PHONE_STATE",
        [PermissionCode.WRITE_EXTERNAL_STORAGE] = "android.permission.WRITE_EXTERNAL_STORAGE",
        [PermissionCode.ACCESS_FINE_LOCATION] = "android.permission.ACCESS_FINE_LOCATION",
    };

    public static GameObject? self__;
    public static PermissionController? permission__;
    public static Action<PermissionCode>? Granted;
    public static Action<PermissionCode>? Denied;
    private static RuntimePermissionNative? nativeInstance;
    /// <summary>
    /// Tells "not looked up yet" from "looked up and got null", so a failed lookup is not repeated
    /// until Destroy resets it.
    /// </summary>
    private static bool nativeLooked;

    public static void Initialize()
    {
        // Repeated calls keep the existing object, which lets other methods call this freely.
        if (permission__) return;
        self__ = new GameObject(bindObjectName);
        permission__ = self__.AddComponent<PermissionController>();
    }

    public static string? GetPermissionName(PermissionCode code) => permissionNames.GetValueOrDefault(code);

    /// <summary>
    /// A missing native object counts as not granted, so callers get false rather than an
    /// exception.
    /// </summary>
    public static bool IsPermissionGranted(string name)
    {
        var native = Native();
        if (native is null)
        {
            Log.Info("IsPermissionGranted Error : javaObj null.");
            return false;
        }
        return native.isPermissionGranted(name);
    }

    public static bool IsPermissionAllowed(string? name)
    {
        // An unmapped code stops here, before Initialize would create an object for it.
        if (name is null) return false;
        Initialize();
        if (!permission__)
        {
            Log.Info("RequestPermission Error : permission__ null.");
            return false;
        }
        return IsPermissionGranted(name);
    }

    /// <summary>
    /// Exactly one callback runs, before this method returns, so a caller must reset its own result
    /// flags before the call, as RuntimePermission.CheckPermissions does. The static fields also
    /// hold both callbacks until Destroy or the next check.
    /// </summary>
    public static void CheckPermissionOnly(PermissionCode code, Action<PermissionCode> granted, Action<PermissionCode> denied)
    {
        Granted = granted;
        Denied = denied;
        if (IsPermissionAllowed(GetPermissionName(code))) granted(code);
        else denied(code);
    }

    public static void SettingDetail()
    {
        Initialize();
        var native = Native();
        if (native is null)
        {
            Log.Info("OpenSettingDetail Error : javaObj null.");
            return;
        }
        native.openSettingDetail();
    }

    public static void Destroy()
    {
        // The engine call is qualified because this class declares its own parameterless Destroy.
        if (self__) Engine.Object.Destroy(self__);
        self__ = null;
        permission__ = null;
        Granted = null;
        Denied = null;
        nativeInstance = null;
        nativeLooked = false;
    }

    private static RuntimePermissionNative? Native()
    {
        if (!nativeLooked)
        {
            nativeInstance = RuntimePermissionNative.getInstance();
            nativeLooked = true;
        }
        return nativeInstance;
    }
}
