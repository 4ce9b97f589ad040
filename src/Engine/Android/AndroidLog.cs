namespace Orvane.Engine.Android;

// One place where the stand-in writes to the engine log.
internal static class AndroidLog
{
    public static void Warning(string message) => Console.Error.WriteLine(message);

    public static void Exception(Exception exception) => Console.Error.WriteLine(exception);
}
