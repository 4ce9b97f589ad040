using Orlux;

namespace Orvane.Bench.Update;

/// <summary>Says yes to the download question and no to every retry; shows nothing.</summary>
internal sealed class AcceptAll : IUpdatePrompt
{
    public Task<bool> Ask(string message, bool withCancel) => Task.FromResult(withCancel);

    public void Report(UpdateProgress progress)
    {
    }
}
