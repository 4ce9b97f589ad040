namespace Pellam;

/// <summary>Receives a named notification; several handlers chain into one multicast handler.</summary>
public delegate void NotificationHandler(Notice notice);
