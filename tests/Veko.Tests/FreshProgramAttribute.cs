using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Xunit.Sdk;

namespace Veko.Tests;

/// <summary>
/// Puts the game's process-wide values back as a fresh program has them after each test, so what a test
/// meets never depends on the tests its process ran before it (a voice set drawn, a phase, a seam left
/// set). The fresh values are read as the test assembly loads, before any test ran. After each test (its
/// class's constructor runs before any Before, so the next test's set-up is kept): fields get their fresh
/// value again, arrays their fresh content, and collections that were empty are emptied.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class FreshProgramAttribute : BeforeAfterTestAttribute
{
    // The holders of process-wide values that tests set and the game reads: the game's context, and seams that tests
    // point elsewhere (the voice draw, pictures, the terms' clock, the push token, sound draws). Not those a start-up
    // installs once (the cache's server clock readers), which a fresh assembly has not installed yet.
    private static readonly Type[] Holders =
    [
        typeof(GameContext), typeof(global::Veko.UI.SplashSceneController), typeof(global::Veko.UI.ImageAsync),
        typeof(global::Veko.UI.TermsModal), typeof(global::Veko.Service.API.UserLogin), typeof(global::Veko.Service.AudioServiceInstance),
        // The services' instances: one a test's world made and destroyed still answers a property pattern (`is { triggered: true }`).
        typeof(global::Veko.Service.ModalService), typeof(global::Veko.Service.NavigationModalService), typeof(global::Veko.Service.ErrorModalService),
        typeof(global::Veko.Service.LoadingAnimationService), typeof(global::Veko.Service.AndroidBackButtonService),
        typeof(global::Veko.Service.BackGroundFrameService), typeof(global::Veko.Service.LocalPushNotificationService),
        typeof(global::Veko.Service.TapjoyOfferWallService), typeof(global::Veko.Service.ScreenOrientationService), typeof(global::Veko.Service.AudioService),
    ];

    private static readonly List<Fresh> fresh = new();

    private sealed record Fresh(FieldInfo Field, object? Value, Array? Content, bool Empty);

    [ModuleInitializer]
    internal static void ReadFreshValues()
    {
        foreach (var holder in Holders)
        {
            RuntimeHelpers.RunClassConstructor(holder.TypeHandle);
            foreach (var field in holder.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral) continue;
                object? value = field.GetValue(null);
                fresh.Add(new Fresh(field, value, (value as Array)?.Clone() as Array, value is ICollection { Count: 0 } and not Array));
            }
        }
    }

    public override void After(MethodInfo methodUnderTest) => Restore();

    /// <summary>Every value of <see cref="Holders"/> as the test assembly found it.</summary>
    internal static void Restore()
    {
        foreach (var (field, value, content, empty) in fresh)
        {
            if (!field.IsInitOnly) field.SetValue(null, value);
            if (content is not null && value is Array array) Array.Copy(content, array, content.Length);
            if (empty) value!.GetType().GetMethod("Clear", Type.EmptyTypes)?.Invoke(value, null);
        }
    }
}
