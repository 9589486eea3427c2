namespace Veko.LocalServer.State;

/// <summary>A request from the install a player has moved away from: answered with the event that makes it forget its identity.</summary>
public sealed class DeviceMovedException() : Exception("the player has moved to another device");
