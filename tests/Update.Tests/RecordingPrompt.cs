using Orlux;

namespace Orvane.Update.Tests;

/// <summary>Answers the update's questions from a script of answers and records what was asked and shown.</summary>
internal sealed class RecordingPrompt(params bool[] answers) : Orlux.IUpdatePrompt
{
    private readonly Queue<bool> _answers = new(answers);
    private readonly Lock _gate = new();

    public List<string> Questions { get; } = [];

    public List<UpdateProgress> Progress { get; } = [];

    public Task<bool> Ask(string message, bool withCancel)
    {
        lock (_gate)
        {
            Questions.Add(message);
            return Task.FromResult(_answers.Count > 0 ? _answers.Dequeue() : false);
        }
    }

    public void Report(UpdateProgress progress)
    {
        lock (_gate)
        {
            Progress.Add(progress);
        }
    }
}
