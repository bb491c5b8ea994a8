namespace Oskerfell.Backend.Client.Push;

/// <summary>A notification the relay delivered to this device.</summary>
public sealed record PushNotification(string Title, string Body);
