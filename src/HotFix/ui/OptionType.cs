namespace HotFix_Orvane;

/// <summary>The buttons of an alert, and the one that closed it.</summary>
[Flags]
public enum OptionType
{
    OK = 1,
    Cancel = 2,

    /// <summary>An alert without a cancel button closed with its window's close button.</summary>
    Closed = 4,
}
