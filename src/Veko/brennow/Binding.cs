using Engine.Platform;

namespace Brennow.Plugins;

/// <summary>Native alert with one "OK" button that does not block the game.</summary>
public static class Binding
{
    public static void AlertView(string title, string message) => NativeAlert.Show(title, message);
}
