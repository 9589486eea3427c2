namespace Engine;

/// <summary>Application-wide switches: frame rate, quit, focus and pause state.</summary>
public static class Application
{
    /// <summary>Frame rate used when none was asked for.</summary>
    public const int DefaultFrameRate = 60;

    private static int targetFrameRateValue = DefaultFrameRate;

    /// <summary>Frames per second the hosts pace to; 0 or less means <see cref="DefaultFrameRate"/>.</summary>
    public static int targetFrameRate
    {
        get => targetFrameRateValue;
        set => targetFrameRateValue = value;
    }

    internal static int EffectiveFrameRate => targetFrameRateValue > 0 ? targetFrameRateValue : DefaultFrameRate;

    /// <summary>The product's name as the player sees it (the program sets it; by default its assembly's product).</summary>
    public static string productName { get; set; } =
        System.Reflection.Assembly.GetEntryAssembly()?.GetCustomAttributes(typeof(System.Reflection.AssemblyProductAttribute), false)
            .OfType<System.Reflection.AssemblyProductAttribute>().FirstOrDefault()?.Product ?? "";

    /// <summary>The application's version as the platform reports it (the program sets it; by default its assembly's version).</summary>
    public static string version { get; set; } =
        (System.Reflection.Assembly.GetEntryAssembly()?.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion ?? "").Split('+')[0];

    public static bool isFocused { get; internal set; } = true;
    public static bool isPaused { get; internal set; }
    public static bool quitRequested { get; private set; }

    /// <summary>Asks the host to close after the current frame.</summary>
    public static void Quit() => quitRequested = true;

    internal static void Reset()
    {
        targetFrameRateValue = DefaultFrameRate;
        isFocused = true;
        isPaused = false;
        quitRequested = false;
    }
}
