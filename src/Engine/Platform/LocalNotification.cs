namespace Engine.Platform;

/// <summary>One notification handed to the local-notification stand-in.</summary>
public sealed record LocalNotification(int Id, string Title, string Body, DateTime FireAt, string SmallIcon, string LargeIcon);
