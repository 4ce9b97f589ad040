namespace Pellam;

/// <summary>Base of objects that send named notifications through <see cref="NotificationCenter.Instance"/>.</summary>
public class Notifier
{
    /// <summary>Sends <paramref name="name"/> with <paramref name="body"/> to its observers.</summary>
    public void Notify(string name, object? body = null) => NotificationCenter.Instance.Notify(name, body);
}
