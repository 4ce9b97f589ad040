/*
 * Counts constructor calls in a static field shared by all instances.
 */
namespace Orvane.Scripting.Tests.Fixtures;

public sealed class Recorder
{
    public static int Built;

    public int Value;

    public Recorder() => Built++;
}
