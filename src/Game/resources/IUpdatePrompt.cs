namespace Orlux;

/// <summary>What the resource update shows the player. Called from any thread.</summary>
public interface IUpdatePrompt
{
    /// <summary>
    /// Shows <paramref name="message"/> with an OK button (and a Cancel button when
    /// <paramref name="withCancel"/>); completes with true for OK, false for Cancel or a closed prompt.
    /// </summary>
    Task<bool> Ask(string message, bool withCancel);

    /// <summary>Shows the state of the download.</summary>
    void Report(UpdateProgress progress);
}
