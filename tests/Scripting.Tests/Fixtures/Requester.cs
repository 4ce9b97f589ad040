/*
 * Returns short marker texts that tell a test which overload ran and with which arguments. Its
 * tasks stay open until a test completes Pending.
 */
namespace Orvane.Scripting.Tests.Fixtures;

/// <summary>Request-style members: a defaulted time-out, overloads by kind, tasks and a failing call.</summary>
public sealed class Requester
{
    public TaskCompletionSource<string> Pending { get; } = new();

    public Requester Self => this;

    public string Name { get; set; } = "requester";

    public string Get(string url, int timeout = 15) => $"{url}|{timeout}";

    public string RunOnMainThread(System.Collections.IEnumerator routine) => "routine";

    public string RunOnMainThread(Action action)
    {
        // Runs before the marker is returned, so an exception from the callback reaches the
        // caller.
        action();
        return "callback";
    }

    public Task<string> Fetch(string url) => Pending.Task;

    /// <summary>
    /// Shares its task with Fetch, so completing Pending settles both.
    /// </summary>
    public Task Wait() => Pending.Task;

    public System.Collections.IEnumerator MakeRoutine()
    {
        yield return null;
    }

    public void Fail() => throw new InvalidOperationException("requester broke");
}
