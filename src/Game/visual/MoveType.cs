/// <summary>What a <see cref="PathGim"/> walker does at each end of its path.</summary>
public enum MoveType
{
    /// <summary>Turns back at once.</summary>
    Back = 0,

    /// <summary>Stands for a few seconds, then turns back.</summary>
    Wait = 1,
}
